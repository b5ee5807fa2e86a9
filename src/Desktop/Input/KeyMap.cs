/*
 * Builds one table of window-key and engine-key pairs at type initialisation and shares it between
 * two kinds of lookup. InputSampler walks the pairs to poll held keys, and calls the reverse
 * search for keys taken from the press queue, so a new entry serves both.
 */
using Raylib_cs;
using TileArena.Engine;

namespace TileArena.Desktop.Input;

/// <summary>Which window key drives which engine key. Several window keys may drive one engine key.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey From, Key To)[] Pairs = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>(96);
        // Adding an offset needs the letters to be consecutive and in the same order in both
        // enums; the digit and F-key loops rely on this too.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            // Both digit rows share a target: i = 3 maps Zero + 3 and Kp0 + 3 to Alpha0 + 3, so
            // holding either sets it.
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl));
        list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        list.Add((KeyboardKey.RightAlt, Key.RightAlt));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        return list.ToArray();
    }

    /// <summary>The engine key a window key drives, or <see cref="Key.None"/>.</summary>
    public static Key ToEngine(KeyboardKey key)
    {
        // Each window key is listed once, so the first match is the only one.
        for (int i = 0; i < Pairs.Length; i++)
            if (Pairs[i].From == key) return Pairs[i].To;
        return Key.None;
    }
}
