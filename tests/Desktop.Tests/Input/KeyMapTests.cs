/*
 * Checks the table that translates window keys to engine keys, first as a whole through
 * KeyMap.Pairs and then by samples through ToEngine.
 */
using Raylib_cs;
using TileArena.Desktop.Input;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key_and_no_window_key_drives_two()
    {
        var reached = new HashSet<Key>();
        var from = new HashSet<KeyboardKey>();
        foreach (var (f, t) in KeyMap.Pairs)
        {
            Assert.True(from.Add(f), $"{f} is mapped twice");
            // The result of Add is ignored because several window keys may share an engine key, as
            // a digit and its keypad twin do.
            reached.Add(t);
        }
        // None and Count bound the real keys and are not keys themselves, so the loop leaves both
        // out. An engine key added without a pair fails here.
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.Contains(k, reached);
        Assert.DoesNotContain(Key.None, reached);
        Assert.DoesNotContain(Key.Count, reached);
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.Kp5, Key.Alpha5)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Window_keys_map_to_the_engine_keys_of_the_same_name(KeyboardKey from, Key expected) =>
        Assert.Equal(expected, KeyMap.ToEngine(from));
}
