using System.Numerics;

namespace TileArena.Engine;

/// <summary>How an on-screen stick places its base.</summary>
public enum StickMode
{
    /// <summary>The base stays where the scene put it; a press anywhere in the stick's area steers from there.</summary>
    Fixed,
    /// <summary>The base is hidden until a press, appears under the finger and stays there until release.</summary>
    Floating,
    /// <summary>Like floating, and the base follows a finger that pulls past <see cref="OnScreenStick.MoveThreshold"/>.</summary>
    Dynamic,
}

public enum StickAxes { Both, Horizontal, Vertical }

/// <summary>
/// A virtual stick for mouse and touch. The object carrying it is the area that catches presses (it needs a
/// RectTransform and a UIImage with RaycastTarget, transparent if the area should not show); <see cref="Background"/>
/// is the base ring (a child) and <see cref="Handle"/> the knob (a child of the base, anchored at its centre).
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are in [-1, 1], 1 at the edge of the base, and exactly 0
/// while no pointer holds the stick. One pointer holds it at a time; others pressing the area are ignored.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private StickMode mode = StickMode.Fixed;
    private RectTransform? background;
    private Vector2 input;
    private Vector2 fixedPosition;
    private int pointer = NoPointer;
    private float handleRange = 1f, deadZone, moveThreshold = 1f;
    private bool warnedNoBackground;
    private bool fixedPositionSet;

    public RectTransform? Background
    {
        get => background;
        set
        {
            background = value;
            if (value != null && !fixedPositionSet) fixedPosition = value.AnchoredPosition;
            if (Awakened) ApplyMode();
        }
    }

    public RectTransform? Handle { get; set; }

    /// <summary>
    /// Where the base sits in fixed mode: unless set here, the base's anchored position when the stick wakes.
    /// </summary>
    public Vector2 FixedPosition
    {
        get => fixedPosition;
        set
        {
            fixedPosition = value;
            fixedPositionSet = true;
            if (Awakened) ApplyMode();
            else if (background != null) background.AnchoredPosition = value;
        }
    }

    /// <summary>Switching the mode lets go of the stick and places or hides the base for the new mode.</summary>
    public StickMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            if (Awakened) ApplyMode();
        }
    }

    /// <summary>How far the knob travels, in base radii (the value still tops out at 1).</summary>
    public float HandleRange { get => handleRange; set => handleRange = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    /// <summary>Deflections up to this length (in base radii) read as 0.</summary>
    public float DeadZone { get => deadZone; set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.99f) : 0f; }
    /// <summary>Dynamic mode: pulling past this many base radii drags the base along.</summary>
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public StickAxes Axes { get; set; } = StickAxes.Both;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;
    public bool IsHeld => pointer != NoPointer;

    protected internal override void Awake()
    {
        // In a template the base may be placed after it was assigned: its position now is the fixed one.
        if (background != null && !fixedPositionSet) fixedPosition = background.AnchoredPosition;
        ApplyMode();
    }

    protected internal override void OnDisable()
    {
        if (IsHeld) Release();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld) return;
        if (background == null)
        {
            if (!warnedNoBackground) { warnedNoBackground = true; Log.Warning($"On-screen stick '{Name}' has no base; it stays at rest."); }
            return;
        }
        pointer = eventData.PointerId;
        if (mode != StickMode.Fixed)
        {
            var rect = background.GetCanvasRect(CanvasSize(eventData));
            background.AnchoredPosition += eventData.CanvasPosition - rect.Center;
            background.SceneObject.SetActive(true);
        }
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != pointer || background == null) return;
        var rect = background.GetCanvasRect(CanvasSize(eventData));
        var radius = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        if (!(radius.X > 0f) || !(radius.Y > 0f)) return;
        var v = (eventData.CanvasPosition - rect.Center) / radius;
        if (Axes == StickAxes.Horizontal) v.Y = 0f;
        else if (Axes == StickAxes.Vertical) v.X = 0f;

        float length = v.Length();
        if (mode == StickMode.Dynamic && length > moveThreshold)
            background.AnchoredPosition += v / length * (length - moveThreshold) * radius;
        if (length > deadZone)
        {
            if (length > 1f) v /= length;
        }
        else v = Vector2.Zero;
        input = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        if (Handle != null) Handle.AnchoredPosition = input * radius * handleRange;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == pointer) Release();
    }

    private void Release()
    {
        pointer = NoPointer;
        input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (mode != StickMode.Fixed && background != null) background.SceneObject.SetActive(false);
    }

    private void ApplyMode()
    {
        pointer = NoPointer;
        input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (background == null) return;
        if (mode == StickMode.Fixed)
        {
            background.AnchoredPosition = fixedPosition;
            background.SceneObject.SetActive(true);
        }
        else background.SceneObject.SetActive(false);
    }

    private Vector2 CanvasSize(PointerEventData e)
    {
        float w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        var canvas = e.Canvas ?? GetComponentInParent<Canvas>();
        return canvas != null ? canvas.SizeFor(w, h) : new Vector2(w, h);
    }

    /// <summary>
    /// Builds a stick under <paramref name="parent"/>: the area object (transparent, catches presses; place it
    /// afterwards), a round base of <paramref name="baseSize"/> canvas units at <paramref name="basePosition"/>
    /// from the area's centre (the fixed position) and a round knob.
    /// </summary>
    public static OnScreenStick Create(GameEngine engine, Transform parent, string name, StickMode mode, Vector2 basePosition,
                                       float baseSize = 320f, float handleSize = 140f)
    {
        var area = engine.CreateObject(name, parent);
        area.AddComponent<RectTransform>();
        area.AddComponent<UIImage>().Color = ColorRgba.Clear;

        var baseObj = engine.CreateObject("Background", area.Transform);
        var baseRect = baseObj.AddComponent<RectTransform>();
        baseRect.SizeDelta = new Vector2(baseSize, baseSize);
        baseRect.AnchoredPosition = basePosition;
        var baseImage = baseObj.AddComponent<UIImage>();
        baseImage.Color = new ColorRgba(1f, 1f, 1f, 0.22f);
        baseImage.Roundness = 1f;
        baseImage.RaycastTarget = false;

        var knobObj = engine.CreateObject("Handle", baseObj.Transform);
        var knobRect = knobObj.AddComponent<RectTransform>();
        knobRect.SizeDelta = new Vector2(handleSize, handleSize);
        var knobImage = knobObj.AddComponent<UIImage>();
        knobImage.Color = new ColorRgba(1f, 1f, 1f, 0.6f);
        knobImage.Roundness = 1f;
        knobImage.RaycastTarget = false;

        var stick = area.AddComponent<OnScreenStick>();
        stick.Handle = knobRect;
        stick.Background = baseRect;
        stick.Mode = mode;
        return stick;
    }
}
