/*
 * Runs the step untimed for the warm-up, then times each iteration separately and reads the
 * thread's allocation counter once round the whole loop, so the byte figure is an average, not a
 * per-step value.
 */
using System.Diagnostics;

namespace TileArena.Bench;

/// <summary>Times a repeated action and counts the bytes it allocates on this thread.</summary>
public static class Measure
{
    public readonly record struct Result(string Name, int Iterations, double MeanMs, double P95Ms, double MaxMs, double BytesPerIteration);

    public static Result Run(string name, int warmup, int iterations, Action step)
    {
        for (int i = 0; i < warmup; i++) step();
        var times = new double[iterations];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double sum = 0;
        foreach (var t in times) sum += t;
        // The times must be sorted by now: with 2000 iterations the p95 is element 1900 and the
        // maximum is the last. At least one iteration is needed, since an empty array has no last
        // element.
        var r = new Result(name, iterations, sum / iterations, times[(int)(iterations * 0.95)], times[^1], (double)bytes / iterations);
        Console.WriteLine($"{r.Name,-48} mean {r.MeanMs,8:0.000} ms   p95 {r.P95Ms,8:0.000} ms   max {r.MaxMs,8:0.000} ms   {r.BytesPerIteration,8:0.#} B/iter");
        return r;
    }
}
