using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A vertical scroll area: its own rectangle is the viewport (children are clipped to it) and <see cref="Content"/>,
/// a child anchored along the viewport's top edge, is moved up and down. It scrolls by the mouse wheel over it, by
/// dragging (mouse or finger), by the right stick of a pad, and by itself when the keyboard or pad focus moves onto
/// an element inside that is out of sight.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IDragHandler, IScrollHandler
{
    private float position;

    public RectTransform? Content { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;
    /// <summary>Canvas units per second at full right-stick deflection.</summary>
    public float StickSpeed { get; set; } = 1400f;

    /// <summary>How far the content is scrolled, 0 (top) to <see cref="MaxScroll"/>.</summary>
    public float ScrollPosition
    {
        get => position;
        set
        {
            position = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxScroll);
            if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, position);
        }
    }

    /// <summary>Content height beyond the viewport's.</summary>
    public float MaxScroll
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            if (Content == null || rt == null) return 0f;
            var view = rt.GetCanvasRect(CanvasSize());
            return MathF.Max(0f, Content.SizeDelta.Y - view.Height);
        }
    }

    protected internal override void Awake()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.ClipChildren = true;
    }

    protected internal override void Update()
    {
        var pad = Input.CurrentGamepad;
        if (pad == null) return;
        float y = pad.GetAxis(GamepadAxis.RightY);
        if (MathF.Abs(y) < 0.3f) return;
        ScrollPosition = position - y * StickSpeed * Time.UnscaledDeltaTime;
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        float scale = eventData.CanvasScale > 0f ? eventData.CanvasScale : 1f;
        // Window y grows downwards; dragging up moves the content up.
        ScrollPosition = position - eventData.Delta.Y / scale;
    }

    public void OnScroll(PointerEventData eventData, float wheel) => ScrollPosition = position - wheel * WheelStep;

    /// <summary>Scrolls the least amount that brings <paramref name="element"/> (inside the content) fully into view.</summary>
    public void EnsureVisible(RectTransform element)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || Content == null || !element.Transform.IsChildOf(Content.Transform)) return;
        var size = CanvasSize();
        var view = rt.GetCanvasRect(size);
        var r = element.GetCanvasRect(size);
        const float margin = 12f;
        if (r.Y + r.Height > view.Y + view.Height - margin) ScrollPosition = position - (r.Y + r.Height - (view.Y + view.Height - margin));
        else if (r.Y < view.Y + margin) ScrollPosition = position + (view.Y + margin - r.Y);
    }

    private Vector2 CanvasSize()
    {
        float w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        var canvas = GetComponentInParent<Canvas>();
        return canvas != null ? canvas.SizeFor(w, h) : new Vector2(w, h);
    }
}
