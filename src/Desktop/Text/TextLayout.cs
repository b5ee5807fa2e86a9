namespace TileArena.Desktop.Text;

/// <summary>Horizontal metrics of one font face at one size, in pixels.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after the codepoint; 0 for marks drawn over the glyph before them.</summary>
    float Advance(int codepoint);
}

/// <summary>A line of a laid-out string: the UTF-16 range [Start, End) and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>Line breaking and measuring without allocation: explicit newlines, then word wrap at spaces.</summary>
internal static class TextLayout
{
    /// <summary>The codepoint at <paramref name="i"/>; moves <paramref name="i"/> past it (surrogate pairs included).</summary>
    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    public static float Measure(ReadOnlySpan<char> s, int start, int end, IGlyphMetrics metrics)
    {
        float w = 0;
        for (int i = start; i < end;) w += metrics.Advance(Next(s, ref i));
        return w;
    }

    /// <summary>
    /// Splits <paramref name="s"/> into lines no wider than <paramref name="maxWidth"/> where a space allows
    /// (a word longer than the line is cut between glyphs); 0 or less means no wrapping. The space a line breaks
    /// at belongs to neither line.
    /// </summary>
    public static void BreakLines(ReadOnlySpan<char> s, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        if (s.IsEmpty) return;
        bool wrap = maxWidth > 0f;
        int lineStart = 0, breakAt = -1;
        float width = 0f, widthBeforeBreak = 0f, widthThroughBreak = 0f;
        int i = 0;
        while (i < s.Length)
        {
            int at = i;
            int cp = Next(s, ref i);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, at, TrimEndWidth(s, lineStart, at, width, metrics)));
                lineStart = i; width = 0f; breakAt = -1;
                continue;
            }
            float adv = metrics.Advance(cp);
            if (wrap && adv > 0f && cp != ' ' && width + adv > maxWidth && at > lineStart)
            {
                if (breakAt >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakAt, widthBeforeBreak));
                    lineStart = breakAt + 1;
                    width -= widthThroughBreak;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, at, width));
                    lineStart = at;
                    width = 0f;
                }
                breakAt = -1;
            }
            if (cp == ' ')
            {
                breakAt = at;
                widthBeforeBreak = width;
                widthThroughBreak = width + adv;
            }
            width += adv;
        }
        lines.Add(new TextLine(lineStart, s.Length, TrimEndWidth(s, lineStart, s.Length, width, metrics)));
    }

    /// <summary>Width of the widest run between spaces and newlines.</summary>
    public static float LongestWord(ReadOnlySpan<char> s, IGlyphMetrics metrics)
    {
        float longest = 0f, width = 0f;
        for (int i = 0; i < s.Length;)
        {
            int cp = Next(s, ref i);
            if (cp == ' ' || cp == '\n') { width = 0f; continue; }
            width += metrics.Advance(cp);
            if (width > longest) longest = width;
        }
        return longest;
    }

    private static float TrimEndWidth(ReadOnlySpan<char> s, int start, int end, float width, IGlyphMetrics metrics)
    {
        while (end > start && s[end - 1] == ' ') { width -= metrics.Advance(' '); end--; }
        return width;
    }
}
