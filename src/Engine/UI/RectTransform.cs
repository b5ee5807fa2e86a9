using System.Numerics;

namespace TileArena.Engine;

/// <summary>A rectangle in canvas units, y up, origin at the canvas's lower left.</summary>
public readonly record struct UIRectangle(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (fractions of the parent), pivot (fraction of
/// itself), anchored position of the pivot from the anchor point, size added to the anchor span, and scale.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Children are drawn and hit only inside this rectangle (scroll views).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Sets the anchors to one point.</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The rectangle inside <paramref name="parent"/>, scale included (about the pivot).</summary>
    public UIRectangle Resolve(in UIRectangle parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = (ax1 - ax0) + SizeDelta.X, h = (ay1 - ay0) + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        float sw = w * Scale.X, sh = h * Scale.Y;
        return new UIRectangle(px - sw * Pivot.X, py - sh * Pivot.Y, sw, sh);
    }

    /// <summary>The rectangle in canvas units, walking up to the canvas.</summary>
    public UIRectangle GetCanvasRect(Vector2 canvasSize)
    {
        var parentRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        var parent = parentRect != null ? parentRect.GetCanvasRect(canvasSize) : new UIRectangle(0, 0, canvasSize.X, canvasSize.Y);
        return Resolve(parent);
    }
}
