using System.Globalization;
using TileArena.Engine;

namespace TileArena.Desktop.Input;

/// <summary>
/// Key and gamepad presses at given frames, for looking at pages and flows without a player (--press):
/// "30:Down,45:Enter,90+20:Right,120:pad.Start" presses Down at frame 30 for one frame, Enter at 45, holds Right from
/// frame 90 for 20 frames and presses the pad's start button at 120. Pad presses come from a pad of their own.
/// A pad axis is held at a value the same way: "200+30:pad.RightX=0.9" pushes the right stick right for 30 frames
/// (the axis rests at 0 outside its entries), so a script can aim and fire.
/// </summary>
internal sealed class ScriptedInput
{
    private const int PadSlot = 7;

    private readonly record struct Press(int Frame, int Length, Key Key, GamepadButton Pad, bool IsPad,
        GamepadAxis Axis = GamepadAxis.Count, float Value = 0f);

    private readonly List<Press> presses = new();

    public int Count => presses.Count;

    /// <summary>Parses the script; bad entries are reported in <paramref name="messages"/> and skipped.</summary>
    public static ScriptedInput Parse(string? script, List<string> messages)
    {
        var s = new ScriptedInput();
        if (string.IsNullOrWhiteSpace(script)) return s;
        foreach (var raw in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon <= 0) { messages.Add($"Ignoring scripted press '{raw}' (expected FRAME:KEY)."); continue; }
            var when = raw[..colon];
            int length = 1;
            int plus = when.IndexOf('+');
            if (plus > 0)
            {
                if (!int.TryParse(when[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out length) || length < 1)
                { messages.Add($"Ignoring scripted press '{raw}' (bad length)."); continue; }
                when = when[..plus];
            }
            if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            { messages.Add($"Ignoring scripted press '{raw}' (bad frame)."); continue; }
            var name = raw[(colon + 1)..];
            int eq = name.IndexOf('=');
            if (name.StartsWith("pad.", StringComparison.OrdinalIgnoreCase) && eq > 4)
            {
                if (Enum.TryParse<GamepadAxis>(name[4..eq], true, out var axis) && axis != GamepadAxis.Count
                    && float.TryParse(name[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
                    s.presses.Add(new Press(frame, length, Key.None, default, true, axis, Math.Clamp(value, -1f, 1f)));
                else messages.Add($"Ignoring scripted press '{raw}' (no pad axis '{name[4..eq]}' or a bad value).");
            }
            else if (name.StartsWith("pad.", StringComparison.OrdinalIgnoreCase))
            {
                if (Enum.TryParse<GamepadButton>(name[4..], true, out var b) && b != GamepadButton.Count) s.presses.Add(new Press(frame, length, Key.None, b, true));
                else messages.Add($"Ignoring scripted press '{raw}' (no pad button '{name[4..]}').");
            }
            else if (Enum.TryParse<Key>(name, true, out var k) && k is not Key.None and not Key.Count) s.presses.Add(new Press(frame, length, k, default, false));
            else messages.Add($"Ignoring scripted press '{raw}' (no key '{name}').");
        }
        return s;
    }

    /// <summary>Adds this frame's scripted presses on top of what the devices reported.</summary>
    public void Apply(InputState input, int frame)
    {
        if (presses.Count == 0) return;
        GamepadState? pad = null;
        for (int i = 0; i < presses.Count; i++)
        {
            var p = presses[i];
            if (!p.IsPad)
            {
                if (Held(p, frame)) { input.SetKey(p.Key, true); input.NoteDeviceUsed(InputDevice.Keyboard); }
                continue;
            }
            pad ??= input.GetGamepad(PadSlot);
            pad.Connected = true;
            if (p.Axis != GamepadAxis.Count)
            {
                float v = 0f;
                for (int k = 0; k < presses.Count; k++)
                    if (presses[k].Axis == p.Axis && Held(presses[k], frame)) v = presses[k].Value;
                pad.SetAxis(p.Axis, v);
                if (v != 0f) input.NoteDeviceUsed(InputDevice.Gamepad);
                continue;
            }
            bool any = false;
            for (int k = 0; k < presses.Count; k++)
                if (presses[k].IsPad && presses[k].Axis == GamepadAxis.Count && presses[k].Pad == p.Pad && Held(presses[k], frame)) any = true;
            pad.SetButton(p.Pad, any);
        }
    }

    private static bool Held(in Press p, int frame) => frame >= p.Frame && frame < p.Frame + p.Length;
}
