using System.Numerics;
using Raylib_cs;
using TileArena.Desktop.Rendering;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Text;

/// <summary>
/// Draws text with the merged fonts: its own layout (raylib does no shaping), wrapping inside a rectangle,
/// alignment, an optional dark outline, and combining marks placed over the glyph before them.
/// While a drawer lives, raylib's shapes draw from a white block of the fonts' one texture, so text, rectangles and
/// shapes stay in one draw call; a line's outline takes one quad per glyph under <see cref="OutlineShader"/>
/// instead of eight shifted copies (without that shader, the eight copies). Nothing here allocates per call.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    /// <summary>Empty atlas texels round a glyph's image that its quad takes in: filtered samples reach half a texel out.</summary>
    public const float GlyphMargin = 1f;

    private readonly FontSet fonts;
    private readonly OutlineShader? shader;
    private readonly List<TextLine> lines = new(16);
    // raylib's own shapes texture, put back at the end.
    private readonly Texture2D savedShapes;
    private readonly Rectangle savedShapesRect;
    private bool ownsShapes;

    /// <summary>Notes every line drawn (the frame being dumped only; null otherwise).</summary>
    public DrawRecorder? Recorder { get; set; }

    public TextDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        if (fonts.Shared.Id == 0) return;
        savedShapes = GetShapesTexture();
        savedShapesRect = GetShapesTextureRectangle();
        SetShapesTexture(fonts.Shared, fonts.WhiteRect);
        ownsShapes = true;
        var s = new OutlineShader();
        if (s.Valid) shader = s;
        else s.Dispose();
    }

    /// <summary>
    /// Whether an outline reaching <paramref name="reachTexels"/> atlas texels round its glyph can be drawn in one
    /// pass: its quad takes in the margin and the reach, and its samples lie up to the reach beyond that, plus half a
    /// texel of filtering, all short of the neighbour's image two paddings away. Wider outlines (tiny text drawn from
    /// a large atlas) are drawn as shifted copies.
    /// </summary>
    public static bool OutlineFitsOnePass(float reachTexels, int padding) =>
        reachTexels >= 0f && GlyphMargin + 2f * reachTexels + 0.5f <= 2f * padding;

    public void Dispose()
    {
        if (ownsShapes) SetShapesTexture(savedShapes, savedShapesRect);
        ownsShapes = false;
        shader?.Dispose();
    }

    /// <summary>The primary font's em over its line height: an em of E pixels needs a line size of E / EmFraction.</summary>
    public float EmFraction => fonts.EmFraction;

    /// <summary>Draws <paramref name="text"/> inside <paramref name="rect"/> (window pixels, y down).</summary>
    public void DrawInRect(ReadOnlySpan<char> text, Rectangle rect, float lineSize, TextAlign align, Color color, bool outline, bool wrap = true)
    {
        if (text.IsEmpty || lineSize < 1f || color.A == 0) return;
        var face = fonts.FaceFor(lineSize);
        face.Scale = lineSize / face.BaseSize;
        TextLayout.BreakLines(text, wrap ? rect.Width : 0f, face, lines);
        float total = lines.Count * lineSize;
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        float thickness = MathF.Max(1f, MathF.Round(lineSize * 0.05f));
        var outlineColor = new Color((byte)10, (byte)12, (byte)16, (byte)(color.A * 0.8f));
        float reach = thickness / face.Scale;
        bool onePass = outline && shader != null && OutlineFitsOnePass(reach, face.Font.GlyphPadding);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.X + rect.Width - line.Width,
            };
            var origin = new Vector2(MathF.Round(x), MathF.Round(y + l * lineSize));
            Recorder?.Text(text, line.Start, line.End, origin, lineSize, face.BaseSize, color, outline ? thickness : 0f, outlineColor);
            if (onePass) DrawOutlineRun(shader!, face, text, line.Start, line.End, origin, reach, thickness, outlineColor);
            else if (outline)
                for (int d = 0; d < OutlineDirections.Length; d++)
                    DrawRun(face, text, line.Start, line.End, origin + OutlineDirections[d] * thickness, outlineColor);
            DrawRun(face, text, line.Start, line.End, origin, color);
        }
    }

    /// <summary>One line centred on a point (labels in the world).</summary>
    public void DrawCentered(ReadOnlySpan<char> text, Vector2 centre, float lineSize, Color color, bool outline)
    {
        var rect = new Rectangle(centre.X - 4096, centre.Y - lineSize * 0.5f, 8192, lineSize);
        DrawInRect(text, rect, lineSize, TextAlign.MiddleCenter, color, outline, wrap: false);
    }

    /// <summary>
    /// The largest line size from <paramref name="lineSize"/> down to <paramref name="minLineSize"/> (in 10 % steps) at
    /// which the text, wrapped at spaces, fits the box without cutting a word; the smallest when none does.
    /// </summary>
    public float FitLineSize(ReadOnlySpan<char> text, float width, float height, float lineSize, float minLineSize)
    {
        if (text.IsEmpty || width <= 0f || height <= 0f) return lineSize;
        while (true)
        {
            var face = fonts.FaceFor(lineSize);
            face.Scale = lineSize / face.BaseSize;
            if (TextLayout.LongestWord(text, face) <= width + 0.5f)
            {
                TextLayout.BreakLines(text, width, face, lines);
                if (lines.Count * lineSize <= height * 1.08f + 0.5f) return lineSize;
            }
            float next = lineSize * 0.9f;
            if (next < minLineSize) return lineSize;
            lineSize = next;
        }
    }

    /// <summary>Whether the text, wrapped at spaces, fits the box at that line size.</summary>
    public bool Fits(ReadOnlySpan<char> text, float width, float height, float lineSize)
    {
        if (text.IsEmpty) return true;
        var face = fonts.FaceFor(lineSize);
        face.Scale = lineSize / face.BaseSize;
        if (TextLayout.LongestWord(text, face) > width + 0.5f) return false;
        TextLayout.BreakLines(text, width, face, lines);
        return lines.Count * lineSize <= height * 1.08f + 0.5f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float lineSize)
    {
        var face = fonts.FaceFor(lineSize);
        face.Scale = lineSize / face.BaseSize;
        return TextLayout.Measure(text, 0, text.Length, face);
    }

    private static void DrawRun(FontFace face, ReadOnlySpan<char> s, int start, int end, Vector2 origin, Color tint)
    {
        var font = face.Font;
        float scale = face.Scale;
        float pen = origin.X, prevPen = origin.X, prevAdvance = 0f;
        for (int i = start; i < end;)
        {
            int cp = TextLayout.Next(s, ref i);
            int gi = face.IndexOf(cp);
            float adv = face.AdvanceAt(gi);
            if (adv == 0f && GlyphSet.IsOverlayMark(cp))
            {
                DrawMark(font, gi, cp, prevPen, prevAdvance, origin.Y, scale, tint);
                continue;
            }
            if (cp != ' ') DrawGlyph(font, gi, pen, origin.Y, scale, tint);
            prevPen = pen;
            prevAdvance = adv;
            pen += adv;
        }
    }

    // A line's outline in one pass: one quad per glyph under the outline shader. Zero-advance marks (stretched, so
    // their texels are not square on screen) keep their eight copies, drawn after it: copies of one colour blend in
    // any order alike.
    private static void DrawOutlineRun(OutlineShader shader, FontFace face, ReadOnlySpan<char> s, int start, int end, Vector2 origin,
        float reach, float thickness, Color tint)
    {
        var font = face.Font;
        float scale = face.Scale;
        shader.Begin(new Vector2(reach / font.Texture.Width, reach / font.Texture.Height));
        float pen = origin.X;
        bool marks = false;
        for (int i = start; i < end;)
        {
            int cp = TextLayout.Next(s, ref i);
            int gi = face.IndexOf(cp);
            float adv = face.AdvanceAt(gi);
            if (adv == 0f && GlyphSet.IsOverlayMark(cp))
            {
                marks = true;
                continue;
            }
            if (cp != ' ') DrawGlyph(font, gi, pen, origin.Y, scale, tint, GlyphMargin + reach);
            pen += adv;
        }
        shader.End();
        if (!marks) return;
        float prevPen = origin.X, prevAdvance = 0f;
        pen = origin.X;
        for (int i = start; i < end;)
        {
            int cp = TextLayout.Next(s, ref i);
            int gi = face.IndexOf(cp);
            float adv = face.AdvanceAt(gi);
            if (adv == 0f && GlyphSet.IsOverlayMark(cp))
            {
                for (int d = 0; d < OutlineDirections.Length; d++)
                {
                    var o = OutlineDirections[d] * thickness;
                    DrawMark(font, gi, cp, prevPen + o.X, prevAdvance, origin.Y + o.Y, scale, tint);
                }
                continue;
            }
            prevPen = pen;
            prevAdvance = adv;
            pen += adv;
        }
    }

    // A glyph's quad takes in `pad` texels of the empty atlas round its image: what filtering can reach, or for an
    // outline quad that and the outline's reach.
    private static void DrawGlyph(Font font, int gi, float x, float y, float scale, Color tint, float pad = GlyphMargin)
    {
        var rec = font.Recs[gi];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var g = font.Glyphs[gi];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale,
            src.Width * scale, src.Height * scale);
        DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    // A zero-advance mark: centred over the previous glyph; strokes and lines stretch across all of it.
    private static void DrawMark(Font font, int gi, int cp, float prevPen, float prevAdvance, float y, float scale, Color tint)
    {
        var rec = font.Recs[gi];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var g = font.Glyphs[gi];
        float w = rec.Width * scale;
        float x = prevPen + (prevAdvance - w) * 0.5f;
        if (IsStroke(cp) && prevAdvance > 0f) { x = prevPen - 0.5f; w = prevAdvance + 1f; }
        var dst = new Rectangle(x, y + g.OffsetY * scale, w, rec.Height * scale);
        DrawTexturePro(font.Texture, rec, dst, Vector2.Zero, 0f, tint);
    }

    private static bool IsStroke(int cp) => cp is 0x0332 or 0x0333 or 0x0335 or 0x0336;
}
