using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Text;

/// <summary>
/// One merged atlas per pixel size, built from a fallback chain of system fonts (see <see cref="FontFallback"/>).
/// Fallback glyphs are rasterised at a size that matches the primary font's em and moved onto its baseline.
/// All sizes share one texture, with a white block that rectangles and other shapes draw from, so a run of text
/// and shapes needs no texture change. Without any usable font it falls back to raylib's built-in font (ASCII only).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>
    /// Empty texels round each glyph in the atlas. Wide enough for outlines drawn in one pass (the outline shader
    /// samples up to about twice the outline's width beside the glyph without reaching its neighbours).
    /// </summary>
    public const int Padding = 8;
    // The white block: WhiteSize texels square, of which the inner WhiteInner are used, so filtered samples stay white.
    private const int WhiteSize = 16, WhiteInner = 8;
    private readonly List<FontFace> faces = new();
    private readonly bool ownsFonts;

    /// <summary>The primary font's em as a fraction of its line height (the size the atlases were made at).</summary>
    public float EmFraction { get; }
    public int FaceCount => faces.Count;

    /// <summary>The texture every face draws from; id 0 for the built-in font (whose face owns its own).</summary>
    public Texture2D Shared { get; private set; }

    /// <summary>A white area of <see cref="Shared"/> for drawing shapes (raylib's shapes texture while a <see cref="TextDrawer"/> lives).</summary>
    public Rectangle WhiteRect { get; private set; }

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
        // All atlases and the white block in one image (gray and alpha); Data is null when there is nothing.
        internal Image Combined;
        internal Rectangle White;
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
        Combine(prepared);
        return prepared;
    }

    // Copies the atlases into one image side by side and moves their glyph rectangles with them.
    private static void Combine(Prepared prepared)
    {
        var atlases = prepared.Atlases;
        if (atlases.Count == 0) return;
        var items = new List<(int, int)>(atlases.Count + 1);
        foreach (var a in atlases) items.Add((a.Image.Width, a.Image.Height));
        // The white block keeps a glyph's padding of empty texels round it, like the glyphs.
        items.Add((WhiteSize + 2 * Padding, WhiteSize + 2 * Padding));
        var at = AtlasLayout.Pack(items, out int width, out int height);
        var pixels = (byte*)MemAlloc((uint)(width * height * 2)); // zeroed: gray 0, alpha 0
        for (int i = 0; i < atlases.Count; i++)
        {
            var a = atlases[i];
            var (x0, y0) = at[i];
            var src = (byte*)a.Image.Data;
            long row = a.Image.Width * 2L;
            for (int y = 0; y < a.Image.Height; y++)
                Buffer.MemoryCopy(src + y * row, pixels + ((long)(y0 + y) * width + x0) * 2, row, row);
            for (int g = 0; g < a.Count; g++)
            {
                a.Recs[g].X += x0;
                a.Recs[g].Y += y0;
            }
            UnloadImage(a.Image);
            a.Image = default;
            atlases[i] = a;
        }
        var (wx, wy) = at[atlases.Count];
        wx += Padding;
        wy += Padding;
        for (int y = 0; y < WhiteSize; y++)
            new Span<byte>(pixels + ((long)(wy + y) * width + wx) * 2, WhiteSize * 2).Fill(255);
        int inset = (WhiteSize - WhiteInner) / 2;
        prepared.White = new Rectangle(wx + inset, wy + inset, WhiteInner, WhiteInner);
        prepared.Combined = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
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
        if (prepared.Combined.Data != null)
        {
            var shared = LoadTextureFromImage(prepared.Combined);
            UnloadImage(prepared.Combined);
            prepared.Combined = default;
            SetTextureFilter(shared, TextureFilter.Bilinear);
            // Samples beside a glyph at the texture's edge must read empty texels, not the far side.
            SetTextureWrap(shared, TextureWrap.Clamp);
            set.Shared = shared;
            set.WhiteRect = prepared.White;
        }
        foreach (var a in prepared.Atlases)
        {
            var font = new Font
            {
                BaseSize = a.Size,
                GlyphCount = a.Count,
                GlyphPadding = Padding,
                Texture = set.Shared,
                Recs = a.Recs,
                Glyphs = a.Glyphs,
            };
            set.faces.Add(new FontFace(font));
        }
        prepared.Atlases.Clear();
        if (set.faces.Count > 0 && set.Shared.Id == 0)
        {
            log.Warning("Fonts: could not load the glyph texture; using the built-in font (Latin only).");
            set.Dispose();
            return BuiltIn();
        }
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
        {
            // The faces share one texture: their glyph data go face by face, the texture once.
            foreach (var f in faces)
            {
                UnloadFontData(f.Font.Glyphs, f.Font.GlyphCount);
                MemFree(f.Font.Recs);
            }
            if (Shared.Id != 0) UnloadTexture(Shared);
            Shared = default;
        }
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
