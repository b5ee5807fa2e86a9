namespace TileArena.Bench;

/// <summary>
/// Frame-cost and allocation benchmarks. Run in Release:
///   dotnet run -c Release --project bench -- [all|engine|physics|input|arena|nav|enemies|player|weapons|fscene|fscene-alloc|hud|menu|modes|audio]
///   dotnet run -c Release --project bench -- soak --minutes N [--seed S]   (a long scripted play of FScene)
///   dotnet run -c Release --project bench -- window-fight [host options]   (the heavy fight in the real window)
///   dotnet run -c Release --project bench -- window-pass [frames]          (what putting a picture on the window costs)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        // The heavy fight in the real window (host options follow, e.g. --frames 1200 --fixed-frame-time 0.0166667).
        if (which == "window-fight") return WeaponsBench.RunInWindow(args[1..]);
        if (which == "window-pass") return PassBench.Run(args[1..]);
        if (which == "soak") return SoakBench.Run(args); // not part of "all": it runs for minutes
        Console.WriteLine($"TileArena bench ({Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription})");
        bool all = which == "all";
        if (all || which == "engine") EngineBench.Run();
        if (all || which == "physics") PhysicsBench.Run();
        if (all || which == "input") InputBench.Run();
        if (all || which == "arena") ArenaBench.Run();
        if (all || which == "nav") NavBench.Run();
        if (all || which == "enemies") EnemyBench.Run();
        if (all || which == "player") PlayerBench.Run();
        if (all || which == "weapons") WeaponsBench.Run();
        if (all || which == "fscene") FSceneBench.Run();
        if (which == "fscene-alloc") FSceneBench.Run(sampleAllocations: true);
        if (all || which == "hud") HudBench.Run();
        if (all || which == "menu") MenuBench.Run();
        if (all || which == "progression") ProgressionBench.Run();
        if (all || which == "modes") ModesBench.Run();
        if (all || which == "audio") Audio.AudioBench.Run(Console.Out);
        return 0;
    }
}
