using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.ProgressChild;

/// <summary>
/// A stand-in for the game's process in tests that kill it: it opens the real stores in a data folder (taking
/// the folder's lock, as the game does) and runs the engine frame by frame on commands read from stdin, one per
/// line, answering "ok" (or "in-use") on stdout when each is done. Its save clock moves only on "advance", so
/// the one-second rule is tested without sleeping.
///   open DIR | coin N | spend N | buy WEAPON PRICE | record KEY VALUE | setting KEY VALUE | frame | advance SECONDS
///   | wait | run (frames until a stop signal, then save and exit 0)
/// </summary>
public static class Program
{
    public static int Main()
    {
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Error));
        var clock = new ManualClock();
        GameEngine? engine = null;
        DataFolderLock? folderLock = null;
        using var signals = new StopSignals();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var a = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (a.Length == 0) continue;
            switch (a[0])
            {
                case "open":
                    folderLock = DataFolderLock.TryAcquire(a[1], out var outcome, out _);
                    if (outcome == DataFolderLock.Outcome.InUse) { Console.WriteLine("in-use"); continue; }
                    GameStatics.ResetAll();
                    engine = new GameEngine(log, SettingsStore.Open(a[1], log), ProtectedStore.Open(a[1], log));
                    engine.Saver.Clock = clock;
                    break;
                case "coin": CoinWallet.Add(engine!.Protected, Int(a[1])); break;
                case "spend": CoinWallet.TrySpend(engine!.Protected, Int(a[1]), out _); break;
                case "buy":
                    if (CoinWallet.TrySpend(engine!.Protected, Int(a[2]), out _))
                    {
                        engine.Settings.SetInt(StoreKeys.BuyWeapons(Int(a[1])), Int(a[1]));
                        engine.Settings.SaveBeforeNextFrame();
                    }
                    break;
                case "record": Records.RaiseIfHigher(engine!.Protected, a[1], Int(a[2])); break;
                case "setting": engine!.Settings.SetInt(a[1], Int(a[2])); break;
                case "frame": engine!.Step(1f / 60f); break;
                case "advance": clock.Advance(double.Parse(a[1], CultureInfo.InvariantCulture)); break;
                case "wait": engine!.Saver.WaitForWrites(); break;
                case "run":
                    Console.WriteLine("running");
                    while (!signals.Requested)
                    {
                        engine!.Settings.SetString(StoreKeys.HowProjectile, engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
                        engine.Step(1f / 60f);
                        Thread.Sleep(1);
                    }
                    engine!.SaveStores();
                    log.Info($"Stopped by {signals.SignalName}: everything is saved.");
                    folderLock?.Dispose();
                    return 0;
                default:
                    Console.WriteLine("unknown " + a[0]);
                    continue;
            }
            Console.WriteLine("ok");
        }
        folderLock?.Dispose();
        return 0;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private sealed class ManualClock : TimeProvider
    {
        private long ticks;
        public void Advance(double seconds) => ticks += (long)(seconds * TimestampFrequency);
        public override long GetTimestamp() => ticks;
        public override long TimestampFrequency => 1_000_000_000;
    }
}
