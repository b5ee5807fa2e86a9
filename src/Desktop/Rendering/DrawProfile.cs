using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// With --profile-draw: waits for the GPU at the borders of the drawing stages (3D scene, the pass that puts the
/// picture on the window, UI) and reports the mean time of each at exit. The waits cost frame rate; the option
/// is for measuring only.
/// </summary>
internal sealed class DrawProfile
{
    public const int Scene3D = 0, Pass = 1, Ui = 2, StageCount = 3;
    private static readonly string[] Names = { "3D scene", "picture pass (scale and filter)", "UI" };

    private readonly double[] totals = new double[StageCount];
    private readonly long[] counts = new long[StageCount];
    private long mark;

    /// <summary>Starts timing a frame's drawing.</summary>
    public void Begin()
    {
        Finish();
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stage: everything drawn since the last mark is finished and counted.</summary>
    public void Lap(int stage)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        totals[stage] += (now - mark) * 1000.0 / Stopwatch.Frequency;
        counts[stage]++;
        mark = now;
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
    }

    public string Report()
    {
        if (!GlQueue.Available) return "draw profile: no GL library to wait on; times are not finished GPU work";
        var sb = new System.Text.StringBuilder("draw profile (mean per frame in which the stage ran):");
        for (int i = 0; i < StageCount; i++)
            sb.Append(CultureInfo.InvariantCulture, $" {Names[i]} {(counts[i] == 0 ? 0 : totals[i] / counts[i]):0.00} ms ({counts[i]} frames);");
        return sb.ToString();
    }
}
