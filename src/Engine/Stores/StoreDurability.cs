namespace TileArena.Engine;

/// <summary>
/// The saving half of a store: whether it has changes not yet on disk, turning its contents into a file on the
/// main thread, writing that file (inline or on a worker thread) and taking the outcome back on the main thread.
/// A file whose contents equal what was last written is not written again.
/// </summary>
internal sealed class StoreDurability
{
    private readonly Log log;
    private readonly string what;
    /// <summary>The file, or null when the store lives in memory only.</summary>
    public readonly string? Path;
    /// <summary>The store's contents as comparable bytes (main thread; valid until the next call).</summary>
    private readonly Func<ReadOnlyMemory<byte>> serialize;
    /// <summary>Turns those bytes into the file's bytes (the protected store seals them); null keeps them.</summary>
    private readonly Func<byte[], byte[]>? toFile;
    /// <summary>Disk work that must come before the file (the protected store's key); may throw.</summary>
    private readonly Action? beforeWrite;
    private readonly ManualResetEventSlim idle = new(true);
    private readonly WaitCallback runJob;

    private byte[]? lastWritten;
    private bool saveFailing;

    // The one job in flight: set on the main thread before it starts, read back there after it ended.
    private byte[]? jobPlain;
    private byte[]? jobFile;
    private Exception? jobError;
    private volatile bool jobDone;
    private bool inFlight;

    /// <summary>Values changed since the last save began.</summary>
    public bool Dirty;
    /// <summary>Only transient values changed since the last save began: nothing is due, but the next save of any
    /// kind (a due one, a scene load's, the exit's) writes them.</summary>
    public bool Lingering;
    /// <summary>Set by a spend or purchase: the engine saves before the next frame is drawn.</summary>
    public bool Urgent;
    /// <summary>The save clock's reading when the engine first saw the store dirty (valid while <see cref="DirtySeen"/>).</summary>
    public long DirtySince;
    public bool DirtySeen;

    /// <summary>Runs between writing the temp file and renaming it into place; tests simulate a kill there.</summary>
    public Action<string>? BeforeReplace;

    public StoreDurability(Log log, string what, string? path, Func<ReadOnlyMemory<byte>> serialize, Func<byte[], byte[]>? toFile = null, Action? beforeWrite = null)
    {
        this.log = log;
        this.what = what;
        Path = path;
        this.serialize = serialize;
        this.toFile = toFile;
        this.beforeWrite = beforeWrite;
        runJob = RunJob;
    }

    public bool InFlight => inFlight;

    /// <summary>Makes every value written so far durable now, on this thread (after any write in flight).</summary>
    public void SaveNow()
    {
        WaitIdle();
        Poll();
        Urgent = false;
        if (!Prepare()) return;
        try
        {
            Write();
            jobError = null;
        }
        catch (Exception e) { jobError = e; }
        Finish();
    }

    /// <summary>Serializes now and writes on a worker thread; <see cref="Poll"/> takes the outcome.</summary>
    public void SaveInBackground()
    {
        if (inFlight) return;
        if (!Prepare()) return;
        inFlight = true;
        jobDone = false;
        idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(runJob, null);
    }

    /// <summary>Takes the outcome of a finished background write (main thread); does nothing while it runs.</summary>
    public void Poll()
    {
        if (!inFlight || !jobDone) return;
        inFlight = false;
        Finish();
    }

    /// <summary>Blocks until no write of this store is running.</summary>
    public void WaitIdle() => idle.Wait();

    private void RunJob(object? _)
    {
        try { Write(); jobError = null; }
        catch (Exception e) { jobError = e; }
        finally
        {
            jobDone = true;
            idle.Set();
        }
    }

    /// <summary>Main thread: false when there is nothing to write (clean, in memory, or unchanged on disk).</summary>
    private bool Prepare()
    {
        if (Lingering) Dirty = true;
        Lingering = false;
        if (!Dirty) return false;
        Dirty = false;
        DirtySeen = false;
        if (Path == null) return false;
        byte[] plain;
        try
        {
            var contents = serialize();
            if (lastWritten != null && contents.Span.SequenceEqual(lastWritten)) return false;
            plain = contents.ToArray();
            beforeWrite?.Invoke();
            jobFile = toFile != null ? toFile(plain) : plain;
        }
        catch (Exception e)
        {
            jobPlain = null;
            jobError = e;
            Finish();
            return false;
        }
        jobPlain = plain;
        return true;
    }

    private void Write() => StoreFile.Replace(Path!, jobFile, BeforeReplace);

    /// <summary>Main thread, after a write: remember what is on disk, or keep the values dirty for the next try.</summary>
    private void Finish()
    {
        var error = jobError;
        jobError = null;
        jobFile = null;
        if (error == null)
        {
            lastWritten = jobPlain;
            jobPlain = null;
            if (saveFailing) log.Info($"{what} '{Path}' saved again.");
            saveFailing = false;
            return;
        }
        jobPlain = null;
        Dirty = true;
        // Keep the values in memory and try again at the next save; one line per run of failures.
        if (!saveFailing) log.Warning($"{what} '{Path}' could not be saved ({StoreFile.Describe(error)}); values stay in memory and the next save tries again.");
        saveFailing = true;
    }

    /// <summary>Forgets what was last written, so the next save writes even unchanged contents.</summary>
    public void ForgetLastWritten() => lastWritten = null;
}
