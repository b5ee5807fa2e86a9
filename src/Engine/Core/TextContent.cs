namespace TileArena.Engine;

/// <summary>
/// What a text component shows: a string, or characters copied into a buffer the component keeps, so a label that
/// changes every frame (a clock, a score) allocates nothing once the buffer has room for its longest text. A string
/// is made of the characters only when one is asked for. <see cref="Version"/> goes up at every change of the
/// characters shown (setting the same characters again is no change).
/// </summary>
internal struct TextContent
{
    // The content when it came as a string or has been asked for as one; null while it lives in the buffer alone.
    private string? text;
    private char[]? chars;
    private int length;

    public int Version { get; private set; }

    public ReadOnlySpan<char> Span => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    public string String => text ??= length == 0 ? "" : new string(chars!, 0, length);

    public void Set(string? value)
    {
        value ??= "";
        if (ReferenceEquals(value, text)) return;
        bool same = Span.SequenceEqual(value);
        text = value;
        length = 0;
        if (!same) Version++;
    }

    public void Set(ReadOnlySpan<char> value)
    {
        if (Span.SequenceEqual(value)) return;
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Version++;
    }
}
