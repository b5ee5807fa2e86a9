using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// Labels that change while the game runs (the score, the survival clock, a countdown) written as prefix, number
/// and suffix straight into the label's own buffer, so no string is made for them. A text too long for the room
/// here is made as a string instead.
/// </summary>
public static class LiveText
{
    private const int Room = 128;

    /// <summary>
    /// Shows <paramref name="prefix"/>, <paramref name="value"/> written with <paramref name="format"/> and
    /// <paramref name="provider"/>, then <paramref name="suffix"/>.
    /// </summary>
    public static void Show<T>(UIText? label, ReadOnlySpan<char> prefix, T value, ReadOnlySpan<char> format,
        IFormatProvider? provider, ReadOnlySpan<char> suffix = default) where T : ISpanFormattable
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[Room];
        if (prefix.Length <= Room && value.TryFormat(buffer[prefix.Length..], out int written, format, provider)
            && prefix.Length + written + suffix.Length <= Room)
        {
            prefix.CopyTo(buffer);
            suffix.CopyTo(buffer[(prefix.Length + written)..]);
            label.SetText(buffer[..(prefix.Length + written + suffix.Length)]);
            return;
        }
        label.Text = string.Concat(prefix, value.ToString(format.IsEmpty ? null : format.ToString(), provider), suffix);
    }
}
