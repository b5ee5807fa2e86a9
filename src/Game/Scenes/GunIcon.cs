using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes;

/// <summary>
/// The one picture of each gun, drawn from side-on shapes (muzzle to the right): as UI pieces for the shop cards, the
/// skin page and the adverts (the icon's first child, "Pieces", is the skinned part: frame, grips and stock wear the
/// skin, barrel and slide a darker shade of it), or painted into a small texture in the gun's own colours
/// (<see cref="Pictures"/>, the creative page).
/// </summary>
public static class GunIcon
{
    private enum Tone { Body, Metal, Accent }

    private readonly record struct Shape(float X, float Y, float W, float H, Tone Tone, float Round = 0.15f);

    private static readonly ColorRgba BodyColor = new(0.16f, 0.17f, 0.2f);
    private static readonly ColorRgba MetalColor = new(0.55f, 0.57f, 0.62f);
    private static readonly ColorRgba WoodColor = new(0.55f, 0.34f, 0.16f);
    private static readonly ColorRgba TanColor = new(0.7f, 0.6f, 0.42f);
    private static readonly ColorRgba OliveColor = new(0.36f, 0.4f, 0.26f);
    private static readonly ColorRgba GlassColor = new(0.35f, 0.75f, 1f);

    // Shapes in fractions of the icon's rectangle, (0,0) lower left.
    private static readonly Shape[][] Shapes =
    [
        // Pistol
        [new(0.22f, 0.55f, 0.62f, 0.2f, Tone.Metal), new(0.24f, 0.42f, 0.56f, 0.14f, Tone.Body), new(0.24f, 0.08f, 0.16f, 0.4f, Tone.Body, 0.3f)],
        // Magnum 357
        [new(0.42f, 0.56f, 0.5f, 0.12f, Tone.Metal, 0.4f), new(0.3f, 0.46f, 0.18f, 0.24f, Tone.Metal, 0.4f), new(0.2f, 0.44f, 0.16f, 0.24f, Tone.Metal),
         new(0.14f, 0.06f, 0.14f, 0.42f, Tone.Body, 0.35f)],
        // Kriss Vector
        [new(0.2f, 0.42f, 0.52f, 0.3f, Tone.Body), new(0.72f, 0.52f, 0.18f, 0.12f, Tone.Metal), new(0.02f, 0.48f, 0.2f, 0.16f, Tone.Body),
         new(0.3f, 0.12f, 0.1f, 0.32f, Tone.Body, 0.3f), new(0.48f, 0.04f, 0.1f, 0.4f, Tone.Accent)],
        // Remington 870
        [new(0.32f, 0.58f, 0.66f, 0.08f, Tone.Metal, 0.4f), new(0.38f, 0.46f, 0.5f, 0.1f, Tone.Metal, 0.4f), new(0.42f, 0.4f, 0.2f, 0.12f, Tone.Body),
         new(0.2f, 0.44f, 0.16f, 0.22f, Tone.Metal), new(0.0f, 0.36f, 0.22f, 0.22f, Tone.Body, 0.2f)],
        // M4A1
        [new(0.26f, 0.46f, 0.3f, 0.22f, Tone.Body), new(0.56f, 0.52f, 0.42f, 0.08f, Tone.Metal, 0.4f), new(0.56f, 0.46f, 0.2f, 0.18f, Tone.Accent),
         new(0.38f, 0.14f, 0.08f, 0.34f, Tone.Body), new(0.28f, 0.16f, 0.08f, 0.3f, Tone.Body, 0.3f), new(0.02f, 0.44f, 0.24f, 0.18f, Tone.Accent),
         new(0.3f, 0.68f, 0.14f, 0.06f, Tone.Body)],
        // Barrett M107
        [new(0.2f, 0.46f, 0.42f, 0.22f, Tone.Body), new(0.62f, 0.52f, 0.34f, 0.08f, Tone.Metal, 0.4f), new(0.94f, 0.49f, 0.05f, 0.14f, Tone.Metal),
         new(0.3f, 0.72f, 0.22f, 0.1f, Tone.Body, 0.4f), new(0.52f, 0.73f, 0.02f, 0.08f, Tone.Accent), new(0.28f, 0.16f, 0.08f, 0.32f, Tone.Body, 0.3f),
         new(0.0f, 0.42f, 0.2f, 0.22f, Tone.Body), new(0.7f, 0.2f, 0.03f, 0.32f, Tone.Metal)],
        // RPD
        [new(0.26f, 0.48f, 0.3f, 0.2f, Tone.Metal), new(0.56f, 0.54f, 0.42f, 0.07f, Tone.Metal, 0.4f), new(0.5f, 0.46f, 0.2f, 0.12f, Tone.Body),
         new(0.32f, 0.16f, 0.2f, 0.3f, Tone.Metal, 0.5f), new(0.24f, 0.2f, 0.07f, 0.28f, Tone.Body, 0.3f), new(0.0f, 0.4f, 0.26f, 0.22f, Tone.Body, 0.2f)],
    ];

    // Each gun's own body colour (as its model in play).
    private static readonly ColorRgba[] OwnBody = [BodyColor, WoodColor, BodyColor, WoodColor, BodyColor, OliveColor, WoodColor];
    private static readonly ColorRgba[] OwnAccent = [BodyColor, WoodColor, TanColor, WoodColor, TanColor, GlassColor, WoodColor];

    /// <summary>Size in pixels of the painted pictures.</summary>
    public const int PictureWidth = 192, PictureHeight = 88;

    private static Texture[]? pictures;

    /// <summary>
    /// The seven guns painted into textures, made once, in picture order: 0 Pistol, 1 Magnum 357, 2 Kriss Vector,
    /// 3 Remington 870, 4 M4A1, 5 RPD, 6 Barrett M107 (the last two the other way round from the gun indices).
    /// </summary>
    public static Texture[] Pictures => pictures ??= PaintAll();

    private static Texture[] PaintAll()
    {
        var result = new Texture[Shapes.Length];
        for (int gun = 0; gun < result.Length; gun++)
        {
            int picture = Flow.CreativeMode.GunSprites[gun];
            result[picture] = Paint(gun, "Gun Picture " + picture);
        }
        return result;
    }

    private static Texture Paint(int gunIndex, string name)
    {
        var texture = new Texture(name, PictureWidth, PictureHeight);
        foreach (var s in Shapes[gunIndex]) Fill(texture, s, ColourOf(s, gunIndex));
        return texture;
    }

    private static ColorRgba ColourOf(Shape s, int gunIndex) =>
        s.Tone switch { Tone.Metal => MetalColor, Tone.Accent => OwnAccent[gunIndex], _ => OwnBody[gunIndex] };

    // A rounded rectangle as the UI draws it (corner radius: roundness × half the shorter side), with a lighter top edge.
    private static void Fill(Texture t, Shape s, ColorRgba colour)
    {
        float x0 = s.X * t.Width, x1 = (s.X + s.W) * t.Width;
        float y0 = (1f - s.Y - s.H) * t.Height, y1 = (1f - s.Y) * t.Height; // texture rows grow downwards
        float radius = s.Round * 0.5f * MathF.Min(x1 - x0, y1 - y0);
        int top = Math.Max(0, (int)MathF.Round(y0));
        var px = t.Pixels;
        for (int y = top; y < Math.Min(t.Height, (int)MathF.Round(y1)); y++)
        for (int x = Math.Max(0, (int)MathF.Round(x0)); x < Math.Min(t.Width, (int)MathF.Round(x1)); x++)
        {
            float cx = x + 0.5f, cy = y + 0.5f;
            float dx = MathF.Max(0f, MathF.Max(x0 + radius - cx, cx - (x1 - radius)));
            float dy = MathF.Max(0f, MathF.Max(y0 + radius - cy, cy - (y1 - radius)));
            if (dx * dx + dy * dy > radius * radius) continue;
            float lift = y == top ? 0.16f : 0f;
            int o = (y * t.Width + x) * 4;
            px[o] = Byte(colour.R + lift);
            px[o + 1] = Byte(colour.G + lift);
            px[o + 2] = Byte(colour.B + lift);
            px[o + 3] = 255;
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Builds the icon of player gun <paramref name="gunIndex"/> (0 Pistol … 6 RPD) filling <paramref name="parent"/>
    /// inside the given margins; returns the icon's root, whose first child is the skinned part.
    /// </summary>
    public static RectTransform Build(GameEngine e, Transform parent, int gunIndex, float margin = 8f)
    {
        var root = UiParts.Fill(e, parent, "Gun Icon", margin, margin, margin, margin);
        var pieces = UiParts.Fill(e, root.Transform, "Pieces");
        if ((uint)gunIndex >= (uint)Shapes.Length) return root;
        foreach (var s in Shapes[gunIndex])
        {
            var obj = e.CreateObject("Piece", pieces.Transform);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(s.X, s.Y);
            rt.AnchorMax = new Vector2(s.X + s.W, s.Y + s.H);
            rt.SizeDelta = Vector2.Zero;
            var color = ColourOf(s, gunIndex);
            UiParts.Image(rt, color, s.Round);
            // The scope glass stays glass; everything else takes the skin.
            if (color != GlassColor) obj.AddComponent<SkinnedPiece>().Metal = s.Tone == Tone.Metal;
        }
        return root;
    }
}
