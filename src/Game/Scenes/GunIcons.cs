using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// Side-view pictures of the seven guns, drawn into small textures from rectangles: barrel, body, grip, magazine,
/// stock and sights in the guns' own colours. The list is in picture order: 0 Pistol, 1 Magnum 357, 2 Kriss Vector,
/// 3 Remington 870, 4 M4A1, 5 RPD, 6 Barrett M107.
/// </summary>
public static class GunIcons
{
    public const int Width = 192, Height = 72;

    private static Texture[]? all;

    /// <summary>The seven pictures, made once.</summary>
    public static Texture[] All => all ??= Make();

    private readonly record struct Box(int X, int Y, int W, int H, byte R, byte G, byte B);

    private static readonly (byte R, byte G, byte B) Steel = (70, 74, 84), Dark = (34, 36, 42), Wood = (140, 92, 52), Light = (150, 156, 168),
        Tan = (176, 150, 108), Black = (22, 22, 26);

    private static Box B(int x, int y, int w, int h, (byte R, byte G, byte B) c) => new(x, y, w, h, c.R, c.G, c.B);

    private static Texture[] Make()
    {
        // y grows downwards, in pixels of a 192 × 72 picture.
        var shapes = new Box[][]
        {
            // Pistol
            [B(52, 18, 88, 16, Steel), B(56, 34, 60, 8, Dark), B(62, 40, 20, 26, Dark), B(88, 40, 12, 8, Dark), B(134, 14, 4, 5, Light)],
            // Magnum 357: long barrel, round cylinder, wooden grip
            [B(40, 20, 110, 10, Light), B(78, 18, 34, 22, Steel), B(58, 30, 26, 10, Steel), B(52, 38, 20, 28, Wood), B(146, 15, 4, 6, Light)],
            // Kriss Vector: boxy body, long magazine, folding stock
            [B(48, 16, 92, 22, Dark), B(140, 22, 22, 8, Black), B(92, 38, 14, 30, Black), B(66, 38, 14, 20, Dark), B(18, 20, 32, 10, Dark),
             B(18, 20, 8, 22, Dark), B(70, 10, 40, 6, Black)],
            // Remington 870: long barrel, tube under it, wooden pump and stock
            [B(40, 20, 138, 7, Steel), B(70, 27, 100, 6, Dark), B(112, 25, 34, 12, Wood), B(44, 18, 40, 16, Steel), B(8, 20, 40, 14, Wood),
             B(8, 26, 14, 16, Wood)],
            // M4A1: carry rail, curved magazine, pistol grip, stock
            [B(52, 18, 74, 16, Dark), B(126, 22, 50, 6, Black), B(108, 20, 30, 12, Steel), B(84, 34, 14, 28, Black), B(64, 34, 12, 22, Dark),
             B(14, 18, 40, 12, Dark), B(14, 18, 10, 22, Dark), B(60, 10, 54, 6, Black)],
            // RPD: long barrel, drum, wooden furniture
            [B(56, 20, 126, 6, Steel), B(44, 16, 56, 16, Dark), B(70, 32, 30, 24, Black), B(104, 24, 40, 10, Wood), B(8, 18, 40, 14, Wood),
             B(8, 24, 12, 18, Wood), B(160, 26, 4, 20, Steel), B(52, 32, 12, 20, Wood)],
            // Barrett M107: very long barrel with muzzle brake, scope, big magazine
            [B(40, 24, 144, 7, Dark), B(176, 21, 12, 12, Black), B(30, 20, 76, 16, Tan), B(70, 36, 16, 20, Black), B(50, 36, 12, 22, Dark),
             B(4, 22, 30, 14, Tan), B(4, 22, 8, 22, Tan), B(48, 8, 56, 10, Black), B(120, 31, 4, 22, Dark)],
        };

        var result = new Texture[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var texture = new Texture("Gun Icon " + i, Width, Height);
            foreach (var box in shapes[i]) Fill(texture, box);
            result[i] = texture;
        }
        return result;
    }

    private static void Fill(Texture t, Box b)
    {
        var px = t.Pixels;
        for (int y = Math.Max(0, b.Y); y < Math.Min(t.Height, b.Y + b.H); y++)
        for (int x = Math.Max(0, b.X); x < Math.Min(t.Width, b.X + b.W); x++)
        {
            int o = (y * t.Width + x) * 4;
            // A lighter top edge gives each part some shape.
            int lift = y == b.Y ? 40 : 0;
            px[o] = (byte)Math.Min(255, b.R + lift);
            px[o + 1] = (byte)Math.Min(255, b.G + lift);
            px[o + 2] = (byte)Math.Min(255, b.B + lift);
            px[o + 3] = 255;
        }
    }
}
