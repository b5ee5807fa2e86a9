using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// The process-wide registry of dispatcher systems. Passes index the lists directly and re-read the count
/// before every step, so systems added or removed during a pass take effect at once.
/// </summary>
public static class VeskCacheCore
{
    public static readonly List<IVeskRun> RunSystems = new(256);
    public static readonly List<IVeskFixedRun> FixedRunSystems = new(64);
    public static readonly List<IVeskLateRun> LateRunSystems = new(64);

    public static int runCount;
    public static int fixedRunCount;
    public static int lateRunCount;

    public static Action? OnRun;
    public static Action? OnFixedRun;
    public static Action? OnLateRun;

    public static void AddSystem(IVeskCached system)
    {
        if (system is IVeskRun run) RunSystems.Add(run);
        if (system is IVeskFixedRun fixedRun) FixedRunSystems.Add(fixedRun);
        if (system is IVeskLateRun lateRun) LateRunSystems.Add(lateRun);
        UpdateCounts();
    }

    public static void RemoveSystem(IVeskCached system)
    {
        if (system is IVeskRun run) RunSystems.Remove(run);
        if (system is IVeskFixedRun fixedRun) FixedRunSystems.Remove(fixedRun);
        if (system is IVeskLateRun lateRun) LateRunSystems.Remove(lateRun);
        UpdateCounts();
    }

    public static void Run()
    {
        for (int i = 0; i < runCount; i++)
        {
            var s = RunSystems[i];
            if (IsCallable(s)) s.Run();
        }
        OnRun?.Invoke();
    }

    public static void FixedRun()
    {
        for (int i = 0; i < fixedRunCount; i++)
        {
            var s = FixedRunSystems[i];
            if (IsCallable(s)) s.FixedRun();
        }
        OnFixedRun?.Invoke();
    }

    public static void LateRun()
    {
        for (int i = 0; i < lateRunCount; i++)
        {
            var s = LateRunSystems[i];
            if (IsCallable(s)) s.LateRun();
        }
        OnLateRun?.Invoke();
    }

    internal static void Reset()
    {
        ResetLists();
        ResetActions();
        UpdateCounts();
    }

    // A destroyed system is never called, even while its install machine still holds it registered.
    private static bool IsCallable(IVeskCached s) => s.IsActive() && !(s is Component { IsDestroyed: true });

    private static void ResetLists()
    {
        RunSystems?.Clear();
        FixedRunSystems?.Clear();
        LateRunSystems?.Clear();
    }

    // The pass callbacks keep their subscribers across a reset: nothing in the game subscribes to them,
    // and code that does outlives any one scene.
    private static void ResetActions()
    {
        SimpleExt.SetNull(ref OnRun, clear: false);
        SimpleExt.SetNull(ref OnFixedRun, clear: false);
        SimpleExt.SetNull(ref OnLateRun, clear: false);
    }

    private static void UpdateCounts()
    {
        runCount = RunSystems.Count;
        fixedRunCount = FixedRunSystems.Count;
        lateRunCount = LateRunSystems.Count;
    }
}
