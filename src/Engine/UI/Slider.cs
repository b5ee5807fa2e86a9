using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers or not),
/// dragged by the mouse or a finger along its own rectangle, stepped by left and right (arrow keys, d-pad, stick)
/// while it has the focus. <see cref="FillRect"/> grows from the left and <see cref="HandleRect"/> sits at the value;
/// both are laid out inside the slider. Every change of the value runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UIValueEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched from the left edge to the value (anchors 0..value along x).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Anchored at the value along x.</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>One key or pad step; 0 means 1 for whole numbers, a tenth of the range otherwise.</summary>
    public float KeyStep { get; set; }

    public float MinValue { get => minValue; set { minValue = Finite(value, 0f); Set(this.value, notify: false); } }
    public float MaxValue { get => maxValue; set { maxValue = Finite(value, 1f); Set(this.value, notify: false); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: false); } }

    /// <summary>The value; setting it clamps (and rounds for whole numbers) and runs the callbacks when it changed.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value from 0 at the minimum to 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(Finite(value, 0f), 0f, 1f);
    }

    /// <summary>Sets the value (for the page showing a stored setting) without running the callbacks.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(Finite(v, lo), lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify && SceneObject != null) OnValueChanged.Invoke(v, Log);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    public float Step => KeyStep > 0f && float.IsFinite(KeyStep) ? KeyStep : wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) * 0.1f;

    protected internal override bool OnNavigate(NavDirection direction)
    {
        if (direction == NavDirection.Left) { Value = value - Step; NotifyActivated(); return true; }
        if (direction == NavDirection.Right) { Value = value + Step; NotifyActivated(); return true; }
        return false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        IsPressed = true;
        ApplyLook();
        Select();
        Engine.UIEvents.FocusVisible = false;
        MoveTo(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPressed) MoveTo(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsPressed) NotifyActivated();
        IsPressed = false;
        ApplyLook();
    }

    private void MoveTo(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        var canvas = e.Canvas ?? GetComponentInParent<Canvas>();
        var size = canvas != null ? canvas.SizeFor(w, h) : new Vector2(w, h);
        var rect = rt.GetCanvasRect(size);
        if (!(rect.Width > 0f)) return;
        NormalizedValue = (e.CanvasPosition.X - rect.X) / rect.Width;
    }
}
