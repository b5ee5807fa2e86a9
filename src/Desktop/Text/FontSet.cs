using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Text;

/// <summary>
/// One merged atlas per pixel size, built from a fallback chain of system fonts (see <see cref="FontFallback"/>).
/// Fallback glyphs are rasterised at a size that matches the primary font's em and moved onto its baseline.
/// Without any usable font it falls back to raylib's built-in font (ASCII only).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int Padding = 4;
    private readonly List<FontFace> faces = new();
    private readonly bool ownsFonts;

    /// <summary>The primary font's em as a fraction of its line height (the size the atlases were made at).</summary>
    public float EmFraction { get; }
    public int FaceCount => faces.Count;

    private FontSet(float emFraction, bool ownsFonts)
    {
        EmFraction = emFraction;
        this.ownsFonts = ownsFonts;
    }

    public static FontSet Load(Log log, IReadOnlyList<int> pixelSizes) => Load(log, Prepare(pixelSizes));

    /// <summary>
    /// Everything of a font set that needs no window: finding the files, reading them and rasterising every atlas
    /// (the slow part). Safe on a worker thread, so it can run while the window opens.
    /// </summary>
    public sealed class Prepared
    {
        internal FontPlan Plan = null!;
        internal readonly List<Atlas> Atlases = new();
    }

    internal struct Atlas
    {
        public int Size;
        public GlyphInfo* Glyphs;
        public int Count;
        public Rectangle* Recs;
        public Image Image;
    }

    public static Prepared Prepare(IReadOnlyList<int> pixelSizes)
    {
        var codepoints = GlyphSet.Codepoints();
        var ordered = FontFallback.Order(FontFallback.Discover(FontFallback.DefaultFolders()));
        var prepared = new Prepared { Plan = FontFallback.Plan(ordered, codepoints, TrueTypeInfo.ReadFile) };
        var plan = prepared.Plan;
        if (plan.Sources.Count == 0) return prepared;
        var data = new List<byte[]>(plan.Sources.Count);
        foreach (var s in plan.Sources) data.Add(File.ReadAllBytes(s.Path));
        // raylib warns about every fallback glyph taller than the atlas size; that is expected here.
        SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            foreach (int size in pixelSizes) RasteriseAtlas(prepared, data, size);
        }
        finally { SetTraceLogLevel(TraceLogLevel.Warning); }
        return prepared;
    }

    /// <summary>Finishes a prepared set on the window's thread: the atlases become textures.</summary>
    public static FontSet Load(Log log, Prepared prepared)
    {
        var plan = prepared.Plan;
        if (plan.Sources.Count == 0)
        {
            log.Warning("Fonts: no usable font file found; using the built-in font (Latin only).");
            return BuiltIn();
        }
        var set = new FontSet(plan.Sources[0].Info.EmFraction, ownsFonts: true);
        foreach (var a in prepared.Atlases)
        {
            var font = new Font
            {
                BaseSize = a.Size,
                GlyphCount = a.Count,
                GlyphPadding = Padding,
                Texture = LoadTextureFromImage(a.Image),
                Recs = a.Recs,
                Glyphs = a.Glyphs,
            };
            UnloadImage(a.Image);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            set.faces.Add(new FontFace(font));
        }
        prepared.Atlases.Clear();
        var pixelSizes = new List<int>(set.faces.Count);
        foreach (var f in set.faces) pixelSizes.Add(f.BaseSize);
        if (set.faces.Count == 0)
        {
            log.Warning($"Fonts: could not rasterise {plan.Sources[0].Path}; using the built-in font (Latin only).");
            return BuiltIn();
        }
        set.faces.Sort((a, b) => a.BaseSize.CompareTo(b.BaseSize));
        var names = new List<string>(plan.Sources.Count);
        foreach (var s in plan.Sources) names.Add($"{Path.GetFileName(s.Path)} ({s.Codepoints.Count})");
        log.Info($"Fonts: {string.Join(", ", names)}; sizes {string.Join("/", pixelSizes)} px.");
        if (plan.Missing.Count > 0)
        {
            var missing = new List<string>(plan.Missing.Count);
            foreach (int cp in plan.Missing) missing.Add($"U+{cp:X4}");
            log.Warning($"Fonts: no installed font has {string.Join(" ", missing)}; they draw as '?'.");
        }
        return set;
    }

    private static FontSet BuiltIn()
    {
        var set = new FontSet(1f, ownsFonts: false);
        // The built-in font has no advances; raylib spaces its glyphs one atlas pixel apart.
        set.faces.Add(new FontFace(GetFontDefault(), letterSpacing: 1f));
        return set;
    }

    private static void RasteriseAtlas(Prepared prepared, List<byte[]> data, int size)
    {
        var plan = prepared.Plan;
        var primary = plan.Sources[0].Info;
        int primaryAscent = primary.AscentPixels(size);
        int total = 0;
        foreach (var s in plan.Sources) total += s.Codepoints.Count;
        var merged = (GlyphInfo*)MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int count = 0;
        for (int f = 0; f < plan.Sources.Count; f++)
        {
            var src = plan.Sources[f];
            if (src.Codepoints.Count == 0) continue;
            // Same em as the primary font; then the same baseline.
            int loadSize = f == 0 ? size : Math.Max(1, (int)MathF.Round(size * primary.EmFraction / src.Info.EmFraction));
            int shift = f == 0 ? 0 : primaryAscent - src.Info.AscentPixels(loadSize);
            var cps = src.Codepoints.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* bytes = data[f])
            fixed (int* cp = cps)
                glyphs = LoadFontData(bytes, data[f].Length, loadSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) continue;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                g.OffsetY += shift;
                merged[count++] = g;
            }
            MemFree(glyphs); // the images now belong to the merged array
        }
        if (count == 0)
        {
            MemFree(merged);
            return;
        }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(merged, &recs, count, size, Padding, 1);
        prepared.Atlases.Add(new Atlas { Size = size, Glyphs = merged, Count = count, Recs = recs, Image = atlas });
    }

    /// <summary>The smallest face at least nearly as large as <paramref name="pixelSize"/>, else the largest.</summary>
    public FontFace FaceFor(float pixelSize)
    {
        for (int i = 0; i < faces.Count; i++)
            if (faces[i].BaseSize >= pixelSize * 0.9f) return faces[i];
        return faces[^1];
    }

    public void Dispose()
    {
        if (ownsFonts)
            foreach (var f in faces) UnloadFont(f.Font);
        faces.Clear();
    }
}

/// <summary>One atlas at one size: glyph lookup and advances, scaled to the size it is drawn at.</summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private readonly Dictionary<int, int> index;
    private readonly float[] advances;
    private readonly int fallback;

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;
    /// <summary>Draw size over atlas size; set before measuring or drawing.</summary>
    public float Scale { get; set; } = 1f;

    public FontFace(Font font, float letterSpacing = 0f)
    {
        Font = font;
        index = new Dictionary<int, int>(font.GlyphCount);
        advances = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            index.TryAdd(g.Value, i);
            bool overlay = GlyphSet.IsOverlayMark(g.Value);
            // Zero-advance marks stay where they are; other glyphs without an advance take their image width.
            advances[i] = g.AdvanceX != 0 ? g.AdvanceX : overlay ? 0 : font.Recs[i].Width;
            if (advances[i] > 0) advances[i] += letterSpacing;
        }
        fallback = index.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>Glyph index of a codepoint; '?' for codepoints the atlas lacks.</summary>
    public int IndexOf(int codepoint) => index.TryGetValue(codepoint, out int i) ? i : fallback;

    public float Advance(int codepoint) => advances[IndexOf(codepoint)] * Scale;

    public float AdvanceAt(int glyphIndex) => advances[glyphIndex] * Scale;
}
