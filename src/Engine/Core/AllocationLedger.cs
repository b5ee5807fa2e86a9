using System.Text;

namespace TileArena.Engine;

/// <summary>
/// Bytes allocated per stage of the frame, for finding what allocates while playing (measuring only: the keys
/// are built as the stages are recorded).
/// </summary>
public sealed class AllocationLedger
{
    private readonly Dictionary<string, (long Bytes, long Times)> stages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Bytes, long Times)> eventStages = new(StringComparer.Ordinal);
    private readonly List<(string Stage, long Bytes)> frame = new(64);
    private readonly HashSet<string> parts = new(StringComparer.Ordinal);

    /// <summary>Steady frames (no object made or removed) counted so far, and those of them that allocated.</summary>
    public long SteadyFrames { get; private set; }
    public long AllocatingSteadyFrames { get; private set; }

    public void Add(string stage, long bytes)
    {
        if (bytes > 0) frame.Add((stage, bytes));
    }

    /// <summary>A part of a stage recorded on its own as well (not added to the totals twice).</summary>
    public void AddPart(string part, long bytes)
    {
        parts.Add(part);
        Add(part, bytes);
    }

    /// <summary>Files the frame's stages under steady frames or under event frames (a spawn, a kill, a new wave).</summary>
    public void EndFrame(bool steady)
    {
        if (steady)
        {
            SteadyFrames++;
            if (frame.Count > 0) AllocatingSteadyFrames++;
        }
        var into = steady ? stages : eventStages;
        foreach (var (stage, bytes) in frame)
        {
            var (b, t) = into.GetValueOrDefault(stage);
            into[stage] = (b + bytes, t + 1);
        }
        frame.Clear();
    }

    /// <summary>Bytes the steady frames allocated in all.</summary>
    public long SteadyBytes
    {
        get
        {
            long sum = 0;
            foreach (var kv in stages)
                if (!parts.Contains(kv.Key)) sum += kv.Value.Bytes;
            return sum;
        }
    }

    /// <summary>
    /// One line per stage, the largest first: bytes in all and the number of calls that allocated, for the steady
    /// frames and then for the event frames.
    /// </summary>
    public string Report(int top = 20)
    {
        var sb = new StringBuilder();
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"  steady frames {SteadyFrames}, {AllocatingSteadyFrames} of them allocated, {SteadyBytes} B in all:\n");
        Append(sb, stages, top);
        sb.Append("  event frames (objects made or removed):\n");
        Append(sb, eventStages, top);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Dictionary<string, (long Bytes, long Times)> stages, int top)
    {
        var list = new List<KeyValuePair<string, (long Bytes, long Times)>>(stages);
        list.Sort((x, y) => y.Value.Bytes.CompareTo(x.Value.Bytes));
        for (int i = 0; i < list.Count && i < top; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"    {list[i].Key,-32} {list[i].Value.Bytes,10} B in {list[i].Value.Times} calls\n");
    }
}
