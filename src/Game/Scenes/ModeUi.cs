using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The pieces the modes' own pages are made of (tutorial pictures, the creative page, the stopwatch), in the HUD's
/// colours: dark rounded panels, gold accents, orange action buttons and grey secondary ones.
/// </summary>
public static class ModeUi
{
    public static readonly ColorRgba PanelColour = new(0.05f, 0.06f, 0.09f, 0.94f);
    public static readonly ColorRgba BoxColour = new(0.11f, 0.13f, 0.18f, 0.96f);
    public static readonly ColorRgba CaptionColour = new(0.72f, 0.76f, 0.84f);
    public static readonly ColorRgba SoftWhite = new(0.88f, 0.9f, 0.96f);
    public static readonly ColorRgba Gold = new(1f, 0.8f, 0.3f);
    public static readonly ColorRgba Action = new(0.98f, 0.62f, 0.16f);
    public static readonly ColorRgba Secondary = new(0.25f, 0.29f, 0.37f);
    public static readonly ColorRgba DarkText = new(0.08f, 0.08f, 0.1f);

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(GameEngine e, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = e.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(anchor.X, anchor.Y);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle centred on a point given from its parent's centre.</summary>
    public static RectTransform Centred(GameEngine e, Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(e, parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A coloured rounded rectangle; <paramref name="catches"/> makes it take the pointer (panels that block the game).</summary>
    public static UIImage Image(GameEngine e, RectTransform rect, ColorRgba colour, float roundness, bool catches = false)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = colour;
        image.Roundness = roundness;
        image.RaycastTarget = catches;
        return image;
    }

    /// <summary>A text filling its rectangle.</summary>
    public static UIText Text(GameEngine e, RectTransform rect, string text, float size, ColorRgba colour, TextAlign align = TextAlign.MiddleCenter,
        bool outline = false)
    {
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.Outline = outline;
        return label;
    }

    /// <summary>A label centred on a point of its parent.</summary>
    public static UIText Label(GameEngine e, Transform parent, string name, string text, float size, Vector2 position, Vector2 box,
        ColorRgba colour, TextAlign align = TextAlign.MiddleCenter) =>
        Text(e, Centred(e, parent, name, position, box), text, size, colour, align);

    /// <summary>A button: a rounded rectangle that takes the pointer, with its caption. Returns the button; the caption is its child "Label".</summary>
    public static Button Button(GameEngine e, Transform parent, string name, string caption, Vector2 position, Vector2 size, ColorRgba colour,
        float fontSize = 36f, ColorRgba? textColour = null)
    {
        var rect = Centred(e, parent, name, position, size);
        Image(e, rect, colour, 0.3f, catches: true);
        var button = rect.SceneObject.AddComponent<Button>();
        var label = Centred(e, rect.Transform, "Label", Vector2.Zero, size).Stretch(10f, 4f, 10f, 4f);
        Text(e, label, caption, fontSize, textColour ?? (colour.R + colour.G > 1.2f ? DarkText : ColorRgba.White));
        return button;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static UIText? CaptionOf(Button button) => button.Transform.Find("Label")?.SceneObject.GetComponent<UIText>();
}
