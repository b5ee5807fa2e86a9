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
    // Sized for every part name at once: a set that grew while a step is measured would count itself.
    private readonly HashSet<string> parts = new(64, StringComparer.Ordinal);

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

    private readonly Dictionary<string, Dictionary<string, (long Bytes, long Times)>> byKind = new(StringComparer.Ordinal);
    private bool marked;

    /// <summary>
    /// Names the kind of an event frame ("spawn", "kill", ...) as it ends, so the report lists each kind apart; null
    /// or unset: all event frames together. A measuring tool sets it.
    /// </summary>
    public Func<string?>? EventKind { get; set; }

    /// <summary>
    /// Files this frame under the event frames even when no object was made or removed: an object taken from a pool
    /// or handed back to one is an event as a new or removed one is.
    /// </summary>
    public void MarkEvent() => marked = true;

    /// <summary>Files the frame's stages under steady frames or under event frames (a spawn, a kill, a new wave).</summary>
    /// <summary>Frames that allocated more than this many bytes are listed one by one with their stages (0: none).</summary>
    public long ListFramesOver { get; set; }
    private readonly StringBuilder large = new();
    private long frameSerial;

    public void EndFrame(bool steady)
    {
        steady &= !marked;
        marked = false;
        frameSerial++;
        string? kind = steady ? null : EventKind?.Invoke();
        if (ListFramesOver > 0)
        {
            long total = 0;
            foreach (var (stage, bytes) in frame) if (!parts.Contains(stage)) total += bytes;
            if (total > ListFramesOver)
            {
                large.Append(System.Globalization.CultureInfo.InvariantCulture, $"    frame {frameSerial} ({kind ?? (steady ? "steady" : "event")}), {total} B:");
                foreach (var (stage, bytes) in frame) large.Append(System.Globalization.CultureInfo.InvariantCulture, $" {stage} {bytes};");
                large.Append('\n');
            }
        }
        if (kind != null)
        {
            if (!byKind.TryGetValue(kind, out var table)) byKind[kind] = table = new(StringComparer.Ordinal);
            foreach (var (stage, bytes) in frame)
            {
                var (b, t) = table.GetValueOrDefault(stage);
                table[stage] = (b + bytes, t + 1);
            }
        }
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
        sb.Append("  event frames (objects made or removed, or taken from a pool or handed back):\n");
        Append(sb, eventStages, top);
        if (large.Length > 0)
        {
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"  frames over {ListFramesOver} B:\n");
            sb.Append(large);
        }
        foreach (var kv in byKind)
        {
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"  {kv.Key} frames:\n");
            Append(sb, kv.Value, top);
        }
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
