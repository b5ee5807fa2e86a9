/*
 * Compares ways of copying an offscreen texture to the window by running a table of draw actions
 * through one timing loop. Run opens the window, paints three render textures, then plays each
 * case through Quad or Blit, two of them with a shader around Quad. Textures and shaders need the
 * GL context that InitWindow creates, so they load after it and are unloaded before CloseWindow.
 * The loop empties raylib's draw batch and waits for the GPU on both sides of a case, so one
 * case's work isn't charged to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Bench;

/// <summary>
/// What each way of putting an offscreen picture on a 1280x720 window costs on this machine's GL (run it under
/// Xvfb): a window clear for scale, the textured quad and the blit, scaled from 60 % and 80 % and pixel on pixel,
/// and the glitch filter's two reads a pixel, filtered or texel by texel. Each case is timed between two
/// glFinish calls; medians and 10th percentiles of the given number of frames are printed after a warm-up round.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window-pass [frames]
/// </summary>
public static partial class PassBench
{
    private const int W = 1280, H = 720;

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, int filter);

    private const string TwoReads = """
        #version 330
        in vec2 fragTexCoord; uniform sampler2D texture0; out vec4 finalColor;
        void main() { vec3 c = texture(texture0, fragTexCoord).rgb; c.r = texture(texture0, fragTexCoord + vec2(0.004, 0.002)).r; finalColor = vec4(c, 1.0); }
        """;

    /// <summary>
    /// texelFetch takes whole pixel coordinates and ignores filtering and wrapping, so the shifted
    /// read has to be clamped: at x = 1279 the offset gives 1284, which is brought back to 1279.
    /// The sizes are written into the shader and must change together with W and H.
    /// </summary>
    private const string TwoTexels = """
        #version 330
        in vec2 fragTexCoord; uniform sampler2D texture0; out vec4 finalColor;
        void main() { ivec2 p = ivec2(fragTexCoord * vec2(1280.0, 720.0)); vec3 c = texelFetch(texture0, p, 0).rgb;
                      c.r = texelFetch(texture0, clamp(p + ivec2(5, 3), ivec2(0), ivec2(1279, 719)), 0).r; finalColor = vec4(c, 1.0); }
        """;

    public static int Run(string[] args)
    {
        // Text that doesn't parse, zero and negative counts all fall back to 100, so the times
        // array has at least one entry to index.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 100;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(W, H, "pass bench");
        if (!IsWindowReady()) { Console.WriteLine("window-pass: no window (run it under Xvfb)"); return 2; }
        // Multiplying before dividing keeps the integer arithmetic exact: 1280 * 6 / 10 is 768,
        // while 6 / 10 on its own would be 0.
        var small = LoadRenderTexture(W * 6 / 10, H * 6 / 10);
        var mid = LoadRenderTexture(W * 8 / 10, H * 8 / 10);
        var full = LoadRenderTexture(W, H);
        foreach (var t in new[] { small, mid, full })
        {
            BeginTextureMode(t);
            ClearBackground(Color.SkyBlue);
            DrawCircle(100, 100, 80, Color.Red);
            EndTextureMode();
        }
        var two = LoadShaderFromMemory(null, TwoReads);
        var texels = LoadShaderFromMemory(null, TwoTexels);
        var cases = new (string Name, Action Draw)[]
        {
            ("window clear (for scale)", () => ClearBackground(Color.Black)),
            ("quad, bilinear, from 60 %", () => Quad(small, TextureFilter.Bilinear)),
            ("blit, bilinear, from 60 %", () => Blit(small, 0x2601)),
            ("quad, bilinear, from 80 %", () => Quad(mid, TextureFilter.Bilinear)),
            ("blit, bilinear, from 80 %", () => Blit(mid, 0x2601)),
            ("quad, bilinear, pixel on pixel", () => Quad(full, TextureFilter.Bilinear)),
            ("blit, pixel on pixel", () => Blit(full, 0x2600)),
            ("glitch split, two filtered reads", () => { BeginShaderMode(two); Quad(full, TextureFilter.Bilinear); EndShaderMode(); }),
            ("glitch split, two texel reads", () => { BeginShaderMode(texels); Quad(full, TextureFilter.Point); EndShaderMode(); }),
        };
        // Shared by all cases. Sorting it in place is harmless because the next case overwrites
        // every entry.
        var times = new double[frames];
        for (int round = 0; round < 2; round++)
        {
            foreach (var (name, draw) in cases)
            {
                for (int i = 0; i < frames; i++)
                {
                    BeginDrawing();
                    // Sends out whatever raylib has queued, then waits for it, so the clock starts
                    // with no earlier drawing pending.
                    Rlgl.DrawRenderBatchActive();
                    glFinish();
                    long t0 = Stopwatch.GetTimestamp();
                    Rlgl.DisableColorBlend();
                    draw();
                    // The quad is only queued by draw(), so the batch must be flushed here, while
                    // blending is still off and before the wait.
                    Rlgl.DrawRenderBatchActive();
                    glFinish();
                    Rlgl.EnableColorBlend();
                    times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                    // The buffer swap happens after the time is taken and so stays out of the
                    // figures.
                    EndDrawing();
                }
                if (round == 0) continue; // warm-up
                Array.Sort(times);
                // The array is sorted by now, so positions stand for ranks: 100 frames read
                // entries 50 and 10, and a single frame reads entry 0 for both.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} median {times[frames / 2]:0.00} ms, p10 {times[frames / 10]:0.00} ms"));
            }
        }
        UnloadShader(two);
        UnloadShader(texels);
        UnloadRenderTexture(small);
        UnloadRenderTexture(mid);
        UnloadRenderTexture(full);
        CloseWindow();
        return 0;
    }

    private static void Quad(RenderTexture2D t, TextureFilter filter)
    {
        // Set on every call because the full-size texture is drawn with both filters by different
        // cases.
        SetTextureFilter(t.Texture, filter);
        // GL stores a render texture bottom row first, so the negative source height turns it
        // upright.
        DrawTexturePro(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), new Rectangle(0, 0, W, H), Vector2.Zero, 0f, Color.White);
    }

    private static void Blit(RenderTexture2D t, int filter)
    {
        // raylib's queued drawing must go out before the framebuffer bindings change under it, or
        // it would land in the wrong target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(0x8CA8, t.Id);
        Rlgl.BindFramebuffer(0x8CA9, 0);
        // Source and window both count rows from the bottom, so no flip is needed here, unlike in
        // Quad.
        glBlitFramebuffer(0, 0, t.Texture.Width, t.Texture.Height, 0, 0, W, H, 0x4000, filter);
        // Puts both bindings back on the window, where the rest of the frame is drawn.
        Rlgl.BindFramebuffer(0x8CA8, 0);
        Rlgl.BindFramebuffer(0x8CA9, 0);
    }
}
