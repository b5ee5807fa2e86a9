namespace TileArena.Desktop;

/// <summary>Frame-time figures for the exit report. Keeps the most recent frames for the percentile.</summary>
internal sealed class FrameStats
{
    private readonly float[] recent;
    private int recentCount;
    private int next;
    private double totalMs;
    private float maxMs;

    public FrameStats(int capacity = 1 << 16) { recent = new float[Math.Max(1, capacity)]; }

    private double updateMs, drawMs;
    private long allocStart = -1, allocEnd;
    private long allocFrames;
    private long allocLast = -1, zeroAllocFrames;

    public long Count { get; private set; }

    /// <summary>Time spent in input and the engine step, and in drawing, for one frame.</summary>
    public void AddParts(float update, float draw)
    {
        updateMs += update;
        drawMs += draw;
    }

    /// <summary>Managed bytes allocated so far on the main thread; the first call starts the count.</summary>
    public void SampleAllocations(long allocatedBytes)
    {
        if (allocStart < 0) { allocStart = allocLast = allocatedBytes; return; }
        allocEnd = allocatedBytes;
        allocFrames++;
        if (allocatedBytes == allocLast) zeroAllocFrames++;
        allocLast = allocatedBytes;
    }

    public double AllocatedBytesPerFrame => allocFrames == 0 ? 0 : (double)(allocEnd - allocStart) / allocFrames;
    /// <summary>Share of the counted frames that allocated nothing at all, in percent.</summary>
    public double ZeroAllocationPercent => allocFrames == 0 ? 100 : 100.0 * zeroAllocFrames / allocFrames;

    public void Add(float ms)
    {
        if (!float.IsFinite(ms) || ms < 0f) return;
        Count++;
        totalMs += ms;
        if (ms > maxMs) maxMs = ms;
        recent[next] = ms;
        next = (next + 1) % recent.Length;
        if (recentCount < recent.Length) recentCount++;
    }

    public double MeanMs => Count == 0 ? 0 : totalMs / Count;
    public float MaxMs => maxMs;
    public double Fps => MeanMs > 0 ? 1000.0 / MeanMs : 0;

    /// <summary>The frame time that 95 % of the kept frames stay at or under (nearest rank).</summary>
    public float P95Ms
    {
        get
        {
            if (recentCount == 0) return 0f;
            var sorted = new float[recentCount];
            Array.Copy(recent, sorted, recentCount);
            Array.Sort(sorted);
            int rank = (int)Math.Ceiling(0.95 * recentCount) - 1;
            return sorted[Math.Clamp(rank, 0, recentCount - 1)];
        }
    }

    public string Report(int totalFrames) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames {totalFrames}, frame time mean {MeanMs:0.00} ms, p95 {P95Ms:0.00} ms, max {MaxMs:0.00} ms, {Fps:0.0} fps " +
        $"(update {Part(updateMs):0.00} ms, draw {Part(drawMs):0.00} ms, {AllocatedBytesPerFrame:0} B allocated per frame, {ZeroAllocationPercent:0.0} % of frames at 0 B; first frame excluded)");

    private double Part(double total) => Count == 0 ? 0 : total / Count;
}
