using System.Globalization;

namespace TileArena.Desktop.Text;

/// <summary>The codepoints the host rasterises: Latin, Cyrillic, common punctuation and the game's symbols.</summary>
internal static class GlyphSet
{
    /// <summary>Symbols the game draws as text (crosshair glyphs, ticks), beyond the script ranges.</summary>
    public const string Symbols = "✓✔✗✘✟☭☥✠⁐☮•♪☠\u0F36\u0F13\u0F1D\u0F0D\u0A3E\u0336★☆♥♦♣♠●○■□▲▼◀▶←↑→↓↻⟳…–—‘’“”«»„№€£¥°±×÷·¡¿";

    public static List<int> Codepoints()
    {
        var list = new List<int>(512);
        AddRange(list, 0x20, 0x7E);   // ASCII
        AddRange(list, 0xA0, 0xFF);   // Latin-1
        AddRange(list, 0x100, 0x17F); // Latin Extended-A
        AddRange(list, 0x400, 0x45F); // Cyrillic
        AddRange(list, 0x490, 0x491); // Ґ ґ
        for (int i = 0; i < Symbols.Length; i++)
        {
            int cp = char.ConvertToUtf32(Symbols, i);
            if (char.IsHighSurrogate(Symbols[i])) i++;
            if (!list.Contains(cp)) list.Add(cp);
        }
        return list;
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
            if (!list.Contains(c)) list.Add(c);
    }

    /// <summary>Marks drawn over the glyph before them rather than after it (accents, overlays).</summary>
    public static bool IsOverlayMark(int codepoint)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }
}
