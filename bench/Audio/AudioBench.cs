using System.Diagnostics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Bench.Audio;

/// <summary>
/// What the game's audio costs: making the sound bank (effects at start, each theme), and the allocations of a
/// frame of the showcase (music playing, a shot every 1.5 s) in steady state, with the headless recorder.
/// </summary>
public static class AudioBench
{
    public static int Run(TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var bank = new SoundBank(SoundBank.DefaultSeed + 100);
        output.WriteLine($"audio: {bank.EffectCount} effects made in {bank.EffectsBuildTime.TotalMilliseconds:F0} ms");
        foreach (var theme in new[] { bank.MenuTheme, bank.MainTheme, bank.MainTheme23 })
        {
            watch.Restart();
            theme.EnsureLoaded();
            output.WriteLine($"audio: {theme.Name} ({theme.Length:F1} s) made in {watch.ElapsedMilliseconds} ms");
        }
        watch.Restart();
        var background = new SoundBank(SoundBank.DefaultSeed + 200);
        background.PrepareMusicInBackground().Wait();
        output.WriteLine($"audio: a whole bank, themes on a worker, ready in {watch.ElapsedMilliseconds} ms");

        GameStatics.ResetAll();
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(SceneNames.Showcase);
        for (int i = 0; i < 1200; i++) engine.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3600;
        for (int i = 0; i < frames; i++) engine.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"audio: showcase steady state allocates {bytes} bytes over {frames} frames " +
                         $"({engine.Audio.Recorder!.TotalStarted} voices started in all)");
        return 0;
    }
}
