using System.Text;

namespace TileArena.Engine;

/// <summary>
/// Bytes allocated per stage of the frame, for finding what allocates while playing (measuring only: the keys
/// are built as the stages are recorded).
/// </summary>
public sealed class AllocationLedger
{
    private readonly Dictionary<string, (long Bytes, long Times)> stages = new(StringComparer.Ordinal);

    public void Add(string stage, long bytes)
    {
        if (bytes <= 0) return;
        var (b, t) = stages.GetValueOrDefault(stage);
        stages[stage] = (b + bytes, t + 1);
    }

    public long Total
    {
        get
        {
            long sum = 0;
            foreach (var kv in stages) sum += kv.Value.Bytes;
            return sum;
        }
    }

    /// <summary>One line per stage, the largest first: bytes in all and the number of calls that allocated.</summary>
    public string Report(int top = 20)
    {
        var list = new List<KeyValuePair<string, (long Bytes, long Times)>>(stages);
        list.Sort((x, y) => y.Value.Bytes.CompareTo(x.Value.Bytes));
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count && i < top; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"  {list[i].Key,-32} {list[i].Value.Bytes,10} B in {list[i].Value.Times} calls\n");
        return sb.ToString();
    }
}
