using System.Numerics;

namespace TileArena.Engine;

/// <summary>One part of a "2DVector" composite: a direction and the control that pushes it.</summary>
internal struct CompositePart
{
    public int Direction; // 0 up, 1 down, 2 left, 3 right
    public ControlRef Control;
    public InputBinding Binding;
    public bool Active;
}

/// <summary>
/// What feeds an action from one binding: a single control, or a composite with its parts. Holds this
/// frame's and last frame's value so changes can be told apart.
/// </summary>
internal sealed class ActionSource
{
    public required InputBinding Binding;
    public ControlRef Control;
    public bool IsComposite;
    public CompositeMode Mode = CompositeMode.DigitalNormalized;
    public CompositePart[] Parts = Array.Empty<CompositePart>();

    public bool Active = true;
    public Vector2 Value, Previous;
    public float Actuation;
    public bool IsVector;

    public void Reset()
    {
        Value = Previous = Vector2.Zero;
        Actuation = 0f;
    }

    /// <summary>Applies the collection's binding mask and device filter.</summary>
    public void RefreshActive(string? mask, InputDevices? devices)
    {
        if (!IsComposite)
        {
            Active = Passes(Binding, Control.Device, mask, devices);
            return;
        }
        bool any = false;
        for (int i = 0; i < Parts.Length; i++)
        {
            Parts[i].Active = Passes(Parts[i].Binding, Parts[i].Control.Device, mask, devices);
            any |= Parts[i].Active;
        }
        Active = any;
    }

    private static bool Passes(InputBinding binding, InputDevice device, string? mask, InputDevices? devices)
    {
        if (devices.HasValue && (devices.Value & device.AsSet()) == 0) return false;
        return string.IsNullOrEmpty(mask) || binding.InGroup(mask);
    }

    public void Sample(InputActionSystem system)
    {
        Previous = Value;
        if (!Active) { Value = Vector2.Zero; Actuation = 0f; return; }
        if (!IsComposite)
        {
            IsVector = Control.Kind == ControlKind.Vector2;
            Actuation = system.ReadControl(Control, out Value);
            return;
        }
        IsVector = true;
        float up = 0, down = 0, left = 0, right = 0;
        for (int i = 0; i < Parts.Length; i++)
        {
            ref var p = ref Parts[i];
            if (!p.Active) continue;
            float a = system.ReadControl(p.Control, out _);
            if (Mode != CompositeMode.Analog) a = a >= system.PressPoint ? 1f : 0f;
            switch (p.Direction)
            {
                case 0: up = MathF.Max(up, a); break;
                case 1: down = MathF.Max(down, a); break;
                case 2: left = MathF.Max(left, a); break;
                default: right = MathF.Max(right, a); break;
            }
        }
        var v = new Vector2(right - left, up - down);
        if (Mode == CompositeMode.DigitalNormalized && v != Vector2.Zero) v = Vector2.Normalize(v);
        Value = v;
        Actuation = v.Length();
    }
}
