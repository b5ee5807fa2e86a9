namespace TileArena.Engine;

/// <summary>
/// The saving half of a store: whether it has changes not yet on disk, taking a copy of its contents on the main
/// thread, turning that into the file and writing it (inline or on a worker thread) and taking the outcome back on
/// the main thread. A file whose contents equal what was last written is not written again. The copies live in two
/// buffers that swap after each save, so a save during play allocates nothing on the main thread.
/// </summary>
internal sealed class StoreDurability : IThreadPoolWorkItem
{
    private readonly Log log;
    private readonly string what;
    /// <summary>The file, or null when the store lives in memory only.</summary>
    public readonly string? Path;
    /// <summary>The store's contents as comparable bytes (main thread; valid until the next call).</summary>
    private readonly Func<ReadOnlyMemory<byte>> serialize;
    /// <summary>Turns those bytes into the file's bytes (the protected store seals them; the result may live in a
    /// buffer of the store's own, valid until the next call); null keeps them. Runs with the write.</summary>
    private readonly Func<ReadOnlyMemory<byte>, ReadOnlyMemory<byte>>? toFile;
    /// <summary>Disk work that must come before the file (the protected store's key); runs with the write, may throw.</summary>
    private readonly Action? beforeWrite;
    private readonly ManualResetEventSlim idle = new(true);

    // What is on disk, and the copy the job in flight writes; they trade places when a write succeeds.
    private byte[] lastWritten = Array.Empty<byte>();
    private int lastWrittenLength = NothingWritten;
    private byte[] jobPlain = Array.Empty<byte>();
    private int jobPlainLength;
    private const int NothingWritten = -1;
    private bool saveFailing;

    // The one job in flight: set on the main thread before it starts, read back there after it ended.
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

    public StoreDurability(Log log, string what, string? path, Func<ReadOnlyMemory<byte>> serialize,
        Func<ReadOnlyMemory<byte>, ReadOnlyMemory<byte>>? toFile = null, Action? beforeWrite = null)
    {
        this.log = log;
        this.what = what;
        Path = path;
        this.serialize = serialize;
        this.toFile = toFile;
        this.beforeWrite = beforeWrite;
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
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Takes the outcome of a finished background write (main thread); does nothing while it runs.</summary>
    public void Poll()
    {
        if (!inFlight || !jobDone) return;
        inFlight = false;
        Finish();
    }

    /// <summary>
    /// Makes the serializer's writers and room for both copies now (the store was just opened), with space to grow,
    /// so the first save in play allocates nothing on the main thread either.
    /// </summary>
    public void Prewarm()
    {
        if (Path == null || lastWrittenLength != NothingWritten) return;
        try
        {
            int length = serialize().Length;
            int room = Math.Max(1024, length * 2);
            if (jobPlain.Length < room) jobPlain = new byte[room];
            if (lastWritten.Length < room) lastWritten = new byte[room];
        }
        catch (Exception) { /* the first save reports whatever stops the contents from being written */ }
    }

    /// <summary>Blocks until no write of this store is running.</summary>
    public void WaitIdle() => idle.Wait();

    /// <summary>The background write (a worker thread).</summary>
    void IThreadPoolWorkItem.Execute()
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
        try
        {
            var contents = serialize().Span;
            if (lastWrittenLength != NothingWritten && contents.SequenceEqual(lastWritten.AsSpan(0, lastWrittenLength))) return false;
            if (jobPlain.Length < contents.Length) jobPlain = new byte[Math.Max(contents.Length + contents.Length / 2, jobPlain.Length * 2)];
            contents.CopyTo(jobPlain);
            jobPlainLength = contents.Length;
        }
        catch (Exception e)
        {
            jobError = e;
            Finish();
            return false;
        }
        return true;
    }

    private void Write()
    {
        beforeWrite?.Invoke();
        var plain = new ReadOnlyMemory<byte>(jobPlain, 0, jobPlainLength);
        StoreFile.Replace(Path!, (toFile != null ? toFile(plain) : plain).Span, BeforeReplace);
    }

    /// <summary>Main thread, after a write: remember what is on disk, or keep the values dirty for the next try.</summary>
    private void Finish()
    {
        var error = jobError;
        jobError = null;
        if (error == null)
        {
            (lastWritten, jobPlain) = (jobPlain, lastWritten);
            lastWrittenLength = jobPlainLength;
            if (saveFailing) log.Info($"{what} '{Path}' saved again.");
            saveFailing = false;
            return;
        }
        Dirty = true;
        // Keep the values in memory and try again at the next save; one line per run of failures.
        if (!saveFailing) log.Warning($"{what} '{Path}' could not be saved ({StoreFile.Describe(error)}); values stay in memory and the next save tries again.");
        saveFailing = true;
    }

    /// <summary>Forgets what was last written, so the next save writes even unchanged contents.</summary>
    public void ForgetLastWritten() => lastWrittenLength = NothingWritten;
}
