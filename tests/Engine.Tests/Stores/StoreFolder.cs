using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

/// <summary>A fresh data folder per test, with a log that records every line; removed afterwards.</summary>
public sealed class StoreFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tilearena-stores-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogSink = new();
    public readonly Log Log = new();

    public StoreFolder()
    {
        Directory.CreateDirectory(Dir);
        Log.AddSink(LogSink);
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>Files beside the store whose names start with <paramref name="prefix"/>.</summary>
    public string[] Files(string prefix) =>
        Directory.GetFiles(Dir, prefix + "*").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public int Warnings => LogSink.Lines.Count(l => l.Level != LogLevel.Info);

    /// <summary>A copy of the folder as it is at this moment: what a process killed now would leave behind.</summary>
    public string Snapshot()
    {
        string copy = Dir + "-snapshot-" + Guid.NewGuid().ToString("N")[..8];
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(Dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        snapshots.Add(copy);
        return copy;
    }

    private readonly List<string> snapshots = new();

    public void Dispose()
    {
        foreach (var d in snapshots.Append(Dir))
        {
            try { if (Directory.Exists(d)) Directory.Delete(d, recursive: true); } catch { }
        }
    }
}
