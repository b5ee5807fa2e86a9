using TileArena.Engine;
using TileArena.Game.Services;

namespace TileArena.Game.AntiCheat;

/// <summary>
/// What the cheat checks do on a detection: one log line and the "cheater" achievement, once per run. Nothing is
/// taken from the player: no coins, records or progress change.
/// </summary>
public static class CheatReport
{
    /// <summary>Reports a detection; true for the first one of this engine's run.</summary>
    public static bool Detected(GameEngine engine, string what)
    {
        var flag = engine.FindObjectOfType<CoinCheck>();
        if (flag != null)
        {
            if (flag.Reported) return false;
            flag.Reported = true;
        }
        engine.Log.Warning("Cheat check: " + what + ".");
        var platform = engine.Services.GameServices ?? GameServicesHub.Platform(engine);
        if (platform.IsAuthenticated) platform.ReportProgress(ServiceIds.achievement_cheater, 100.0, null);
        return true;
    }
}
