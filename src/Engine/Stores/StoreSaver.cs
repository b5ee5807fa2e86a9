namespace TileArena.Engine;

/// <summary>
/// Makes the engine's two stores durable soon after they change, without disk work on the frame's path: at the end
/// of a frame a store that has been dirty for <see cref="SaveDelaySeconds"/> is serialized and written on a worker
/// thread, so a changed value is on disk within a second of the change. A store asked to save before the next
/// frame (a coin spend, a purchase) is written at once, at the end of the frame that asked. A write whose contents
/// equal the file on disk is skipped.
/// </summary>
public sealed class StoreSaver
{
    /// <summary>How long a change may wait before its save starts; the write itself follows within milliseconds.</summary>
    public const double SaveDelaySeconds = 0.5;

    private readonly GameEngine engine;

    internal StoreSaver(GameEngine engine) { this.engine = engine; }

    /// <summary>The clock the save delay is measured on (wall time; tests give a clock of their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Writes go to a worker thread (the default), or run on the main thread at the end of the frame.</summary>
    public bool WriteInBackground { get; set; } = true;

    private StoreDurability SettingsFile => engine.Settings.Durability;
    private StoreDurability ProtectedFile => engine.Protected.Durability;

    /// <summary>Whether either store holds values that are not on disk yet (or whose write is still running).</summary>
    public bool HasUnsavedChanges =>
        SettingsFile.Dirty || SettingsFile.InFlight || ProtectedFile.Dirty || ProtectedFile.InFlight;

    /// <summary>The end of every frame: takes finished writes back and starts those that are due. Allocation-free while nothing is due.</summary>
    internal void EndOfFrame()
    {
        var settings = SettingsFile;
        var prot = ProtectedFile;
        settings.Poll();
        prot.Poll();
        if (settings.Urgent || prot.Urgent)
        {
            // A purchase writes both stores (its flag and its coins): the flag first, so a kill between the two
            // files can only leave an item paid for late, never coins gone without the item.
            SaveAll();
            return;
        }
        if (!settings.Dirty && !prot.Dirty) return;
        long now = Clock.GetTimestamp();
        Consider(settings, now);
        Consider(prot, now);
    }

    private void Consider(StoreDurability store, long now)
    {
        if (!store.Dirty) return;
        if (!store.DirtySeen)
        {
            store.DirtySeen = true;
            store.DirtySince = now;
        }
        if (store.InFlight || Clock.GetElapsedTime(store.DirtySince, now).TotalSeconds < SaveDelaySeconds) return;
        if (WriteInBackground) store.SaveInBackground();
        else store.SaveNow();
    }

    /// <summary>Makes both stores durable now, on this thread, after any write in flight (scene loads, exit, signals).</summary>
    public void SaveAll()
    {
        SettingsFile.SaveNow();
        ProtectedFile.SaveNow();
    }

    /// <summary>
    /// Starts writing both stores' changes now, without the save delay, on a worker thread (on this thread when
    /// <see cref="WriteInBackground"/> is off). A store with a write in flight is left to the end of a frame.
    /// </summary>
    public void SaveAllInBackground()
    {
        if (!WriteInBackground)
        {
            SaveAll();
            return;
        }
        SettingsFile.SaveInBackground();
        ProtectedFile.SaveInBackground();
    }

    /// <summary>Blocks until no write is running, then takes their outcome (tests, and before reading the files).</summary>
    public void WaitForWrites()
    {
        SettingsFile.WaitIdle();
        ProtectedFile.WaitIdle();
        SettingsFile.Poll();
        ProtectedFile.Poll();
    }
}
