/*
 * Keeps a recorded list of 2D drawing operations and replays it each frame. Read is offered each
 * scene line already split at spaces, and turns the ones it knows into Op entries, leaving the
 * rest to the caller. Load, which needs an open window, then makes the GPU and text resources the
 * entries refer to and copies the list into an array. Draw walks that array from start to end, so
 * later entries cover earlier ones and a clip rectangle holds until the list changes or ends it.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Reference;

/// <summary>
/// The flat part of the picture the game recorded (world labels and the interface: rectangles, rounded ones,
/// sectors, triangles, images, clip rectangles and lines of text), drawn again in the same order with the same
/// raylib shape calls. Text is drawn with DejaVuSans loaded at the atlas sizes the game drew each line from; its
/// outline is the line drawn once more under a shader that takes the most coverage of eight points round each
/// texel (the glyph quads raylib draws take in the atlas padding round each glyph, room enough), or as eight
/// shifted copies when the outline reaches past that padding.
/// </summary>
internal sealed unsafe class Overlay
{
    private enum Kind { Rect, RoundedRect, RoundedLines, Sector, Triangle, Texture, Scissor, ScissorOff, Text }

    /// <summary>
    /// One record of any kind; what A to H and N mean depends on Kind. N is a segment count for
    /// round shapes, a texture number for Texture, the left edge for Scissor and the font's atlas
    /// size for Text. Read and Draw must agree on each layout.
    /// </summary>
    private struct Op
    {
        public Kind Kind;
        public float A, B, C, D, E, F, G, H;
        public int N;
        public Color Colour, Second;
        public string Text;
        /// <summary>
        /// Zero-terminated unmanaged copy of Text, made once in Load so that Draw converts no
        /// strings while frames are timed.
        /// </summary>
        public IntPtr Utf8;
    }

    private static readonly Vector2[] Around =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    /// <summary>
    /// Only the alpha comes from the atlas; the colour is the one passed to DrawTextEx. The reach
    /// uniform is in texture coordinates, not texels, so Draw divides by the atlas size.
    /// </summary>
    private const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec2 reach;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord, d = reach;
            float a = max(max(max(texture(texture0, p + vec2(-d.x, -d.y)).a, texture(texture0, p + vec2(0.0, -d.y)).a),
                              max(texture(texture0, p + vec2(d.x, -d.y)).a, texture(texture0, p + vec2(-d.x, 0.0)).a)),
                          max(max(texture(texture0, p + vec2(d.x, 0.0)).a, texture(texture0, p + vec2(-d.x, d.y)).a),
                              max(texture(texture0, p + vec2(0.0, d.y)).a, texture(texture0, p + vec2(d.x, d.y)).a)));
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private Shader outlineShader;
    /// <summary>
    /// Stays negative if the shader has no such uniform, and Draw then falls back to shifted
    /// copies.
    /// </summary>
    private int reachLoc = -1;
    private readonly List<Op> ops = new();
    private readonly Dictionary<int, (int Width, int Height, string File)> textureFiles = new();
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly Dictionary<int, Font> fonts = new();
    /// <summary>
    /// What Draw replays: a snapshot taken at the end of Load, empty before that.
    /// </summary>
    private Op[] frame = [];

    public int Shapes { get; private set; }
    public int Lines { get; private set; }
    public bool Any => ops.Count > 0;

    /// <summary>Takes the record if it is one of the overlay's; <paramref name="folder"/> is where the dump lies.</summary>
    public bool Read(string[] f, string folder)
    {
        switch (f[0])
        {
            // Only notes the size and path; no operation is added, so a scene with nothing but
            // texture records leaves Any false.
            case "texture": textureFiles[I(f[1])] = (I(f[2]), I(f[3]), Path.Combine(folder, f[4])); return true;
            case "rect": Add(new Op { Kind = Kind.Rect, A = F(f[1]), B = F(f[2]), C = F(f[3]), D = F(f[4]), Colour = C(f, 5) }); return true;
            case "rrect":
                Add(new Op { Kind = Kind.RoundedRect, A = F(f[1]), B = F(f[2]), C = F(f[3]), D = F(f[4]), E = F(f[5]), N = I(f[6]), Colour = C(f, 7) });
                return true;
            case "rrect-lines":
                Add(new Op { Kind = Kind.RoundedLines, A = F(f[1]), B = F(f[2]), C = F(f[3]), D = F(f[4]), E = F(f[5]), N = I(f[6]), F = F(f[7]), Colour = C(f, 8) });
                return true;
            case "sector":
                Add(new Op { Kind = Kind.Sector, A = F(f[1]), B = F(f[2]), C = F(f[3]), D = F(f[4]), E = F(f[5]), N = I(f[6]), Colour = C(f, 7) });
                return true;
            case "tri":
                Add(new Op { Kind = Kind.Triangle, A = F(f[1]), B = F(f[2]), C = F(f[3]), D = F(f[4]), E = F(f[5]), F = F(f[6]), Colour = C(f, 7) });
                return true;
            case "tex":
                // A to D are the source rectangle as fractions of the texture, E to H the
                // destination in screen units.
                Add(new Op
                {
                    Kind = Kind.Texture, N = I(f[1]), A = F(f[2]), B = F(f[3]), C = F(f[4]), D = F(f[5]),
                    E = F(f[6]), F = F(f[7]), G = F(f[8]), H = F(f[9]), Colour = C(f, 10),
                });
                return true;
            case "scissor": Add(new Op { Kind = Kind.Scissor, N = I(f[1]), A = I(f[2]), B = I(f[3]), C = I(f[4]) }); return true;
            case "scissor-off": Add(new Op { Kind = Kind.ScissorOff }); return true;
            case "text":
                // The text itself may hold spaces and was split with the rest of the line, so the
                // fields from 14 on are joined again: with 16 fields, f[14] and f[15] become two
                // words. D is the outline width and Second its colour. Added directly, not through
                // Add, so a line of text counts in Lines and not in Shapes.
                ops.Add(new Op
                {
                    Kind = Kind.Text, A = F(f[1]), B = F(f[2]), C = F(f[3]), N = I(f[4]), Colour = C(f, 5), D = F(f[9]), Second = C(f, 10),
                    Text = string.Join(' ', f, 14, f.Length - 14),
                });
                Lines++;
                return true;
        }
        return false;
    }

    private void Add(Op op)
    {
        ops.Add(op);
        if (op.Kind is not Kind.Scissor and not Kind.ScissorOff) Shapes++;
    }

    /// <summary>Loads the fonts and textures (after the window opens).</summary>
    public void Load(string fontPath)
    {
        // Collects the distinct characters of all the text, as runes so that surrogate pairs count
        // as one. Each atlas holds only these glyphs.
        var codepoints = new SortedSet<int> { ' ' };
        foreach (var op in ops)
            if (op.Kind == Kind.Text)
                foreach (var r in op.Text.EnumerateRunes()) codepoints.Add(r.Value);
        int[] cps = [.. codepoints];
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            if (op.Kind != Kind.Text) continue;
            if (!fonts.ContainsKey(op.N))
            {
                // One atlas per distinct size, shared by all lines of that size.
                var font = File.Exists(fontPath) ? LoadFontEx(fontPath, op.N, cps, cps.Length) : GetFontDefault();
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fonts[op.N] = font;
            }
            op.Utf8 = Marshal.StringToCoTaskMemUTF8(op.Text);
            // op is a copy of the struct, so the pointer must be written back to the list.
            ops[i] = op;
        }
        foreach (var (n, (w, h, file)) in textureFiles)
        {
            if (!File.Exists(file)) continue;
            var pixels = File.ReadAllBytes(file);
            // Four bytes per pixel: a 64 by 32 image needs 8192. A missing or short file is
            // skipped, and Draw fills its place with a plain rectangle.
            if (pixels.Length < w * h * 4) continue;
            // The array must stay pinned while raylib reads it through the raw pointer; after the
            // upload the pixels are no longer needed.
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = LoadTextureFromImage(image);
                SetTextureFilter(tex, TextureFilter.Bilinear);
                textures[n] = tex;
            }
        }
        // A null vertex source makes raylib use its default vertex shader, which supplies
        // fragTexCoord and fragColor.
        outlineShader = LoadShaderFromMemory(null, OutlineFragment);
        reachLoc = GetShaderLocation(outlineShader, "reach");
        // Must come after the loop that fills Utf8, since the structs are copied here.
        frame = [.. ops];
    }

    public void Draw()
    {
        foreach (ref readonly var op in frame.AsSpan())
        {
            switch (op.Kind)
            {
                case Kind.Rect: DrawRectangleRec(new Rectangle(op.A, op.B, op.C, op.D), op.Colour); break;
                case Kind.RoundedRect: DrawRectangleRounded(new Rectangle(op.A, op.B, op.C, op.D), op.E, op.N, op.Colour); break;
                case Kind.RoundedLines: DrawRectangleRoundedLinesEx(new Rectangle(op.A, op.B, op.C, op.D), op.E, op.N, op.F, op.Colour); break;
                case Kind.Sector: DrawCircleSector(new Vector2(op.A, op.B), op.C, op.D, op.E, op.N, op.Colour); break;
                case Kind.Triangle: DrawTriangle(new Vector2(op.A, op.B), new Vector2(op.C, op.D), new Vector2(op.E, op.F), op.Colour); break;
                case Kind.Texture:
                    var dst = new Rectangle(op.E, op.F, op.G, op.H);
                    if (!textures.TryGetValue(op.N, out var tex)) { DrawRectangleRec(dst, op.Colour); break; }
                    // Scales the fractions to pixels: at a width of 256, A = 0.25 and C = 0.5 take
                    // 128 pixels starting at 64.
                    DrawTexturePro(tex, new Rectangle(op.A * tex.Width, op.B * tex.Height, op.C * tex.Width, op.D * tex.Height), dst, Vector2.Zero, 0f, op.Colour);
                    break;
                case Kind.Scissor: BeginScissorMode(op.N, (int)op.A, (int)op.B, (int)op.C); break;
                case Kind.ScissorOff: EndScissorMode(); break;
                case Kind.Text:
                    var font = fonts[op.N];
                    var at = new Vector2(op.A, op.B);
                    // The outline's reach in atlas texels, against the padding raylib keeps round each glyph.
                    float reach = op.D * font.BaseSize / op.C;
                    // An outline of 2 on text drawn at 16 from a size 32 atlas reaches 4 texels.
                    // The extra texel leaves room for bilinear filtering, so a padding of 4 admits
                    // a reach of 3 but not 4, and a font without padding takes the shifted copies.
                    if (op.D > 0f && reachLoc >= 0 && reach + 1f <= font.GlyphPadding)
                    {
                        BeginShaderMode(outlineShader);
                        SetShaderValue(outlineShader, reachLoc, new Vector2(reach / font.Texture.Width, reach / font.Texture.Height), ShaderUniformDataType.Vec2);
                        DrawTextEx(font, (sbyte*)op.Utf8, at, op.C, 0f, op.Second);
                        // Flushes the batched glyphs while this line's reach is still set, before
                        // another line changes it.
                        EndShaderMode();
                    }
                    else if (op.D > 0f)
                        foreach (var d in Around) DrawTextEx(font, (sbyte*)op.Utf8, at + d * op.D, op.C, 0f, op.Second);
                    // The fill goes last, over the outline.
                    DrawTextEx(font, (sbyte*)op.Utf8, at, op.C, 0f, op.Colour);
                    break;
            }
        }
    }

    /// <summary>
    /// Invariant culture, so a decimal point parses the same on every machine; a malformed number
    /// throws.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    /// <summary>
    /// Reads four fields in a row as red, green, blue and alpha: C(f, 5) takes f[5] to f[8].
    /// </summary>
    private static Color C(string[] f, int at) => new((byte)I(f[at]), (byte)I(f[at + 1]), (byte)I(f[at + 2]), (byte)I(f[at + 3]));
}
