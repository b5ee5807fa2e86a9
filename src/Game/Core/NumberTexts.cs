namespace TileArena.Game.Core;

/// <summary>
/// The texts "prefix + number" for the numbers 0 to a last one, made at once, so a text that follows a count (the
/// wave number, a best wave) is looked up when the count changes instead of built. A number outside the range, or
/// another prefix (the language changed), is built as asked.
/// </summary>
public sealed class NumberTexts
{
    private readonly string prefix;
    private readonly string[] texts;

    public NumberTexts(string prefix, int last)
    {
        this.prefix = prefix;
        texts = new string[last < 0 ? 0 : last + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = prefix + i;
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="number"/>.</summary>
    public string For(string prefix, int number) =>
        (uint)number < (uint)texts.Length && string.Equals(prefix, this.prefix, StringComparison.Ordinal)
            ? texts[number]
            : prefix + number;
}
