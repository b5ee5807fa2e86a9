using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>
/// The glitch filter's noise texture, made by the game: smooth value noise that tiles (red and green from two
/// octaves, blue white noise), 128 × 128 pixels. One shared texture, made on first use from a fixed seed.
/// </summary>
public static class NoiseTexture
{
    public const int Size = 128;
    private const int Seed = 7411;
    private static Texture? shared;

    public static Texture Shared => shared ??= Generate(Size, Seed);

    public static Texture Generate(int size, int seed)
    {
        size = Math.Clamp(size, 8, 1024);
        var random = new Random(seed);
        var coarse = Lattice(random, 8);
        var fine = Lattice(random, 32);
        var tex = new Texture("Glitch Noise", size, size);
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (float)x / size, v = (float)y / size;
            float a = Sample(coarse, 8, u, v);
            float b = 0.6f * a + 0.4f * Sample(fine, 32, u, v);
            int i = (y * size + x) * 4;
            px[i] = ToByte(a);
            px[i + 1] = ToByte(b);
            px[i + 2] = (byte)random.Next(256);
            px[i + 3] = 255;
        }
        tex.MarkChanged();
        return tex;
    }

    private static float[] Lattice(Random random, int n)
    {
        var values = new float[n * n];
        for (int i = 0; i < values.Length; i++) values[i] = random.NextSingle();
        return values;
    }

    // Smoothstep-interpolated lattice values, wrapping at the edges so the texture repeats without seams.
    private static float Sample(float[] lattice, int n, float u, float v)
    {
        float fx = u * n, fy = v * n;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        int x1 = (x0 + 1) % n, y1 = (y0 + 1) % n;
        x0 %= n; y0 %= n;
        float top = Lerp(lattice[y0 * n + x0], lattice[y0 * n + x1], tx);
        float bottom = Lerp(lattice[y1 * n + x0], lattice[y1 * n + x1], tx);
        return Lerp(top, bottom, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
