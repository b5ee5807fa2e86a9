using System.Runtime.CompilerServices;
using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>
/// One log line per damaged stored setting and run: several components read the same key (the settings page, the
/// play scene, the start-up), and each scene start reads it again; the player's log gets the news once.
/// </summary>
public static class BadStoredValue
{
    private static readonly ConditionalWeakTable<GameEngine, HashSet<string>> Reported = new();

    /// <summary>Writes <paramref name="message"/> unless a line about <paramref name="key"/> was written before in this engine.</summary>
    public static void Report(GameEngine engine, string key, string message)
    {
        var keys = Reported.GetOrCreateValue(engine);
        if (keys.Add(key)) engine.Log.Warning(message);
    }
}
