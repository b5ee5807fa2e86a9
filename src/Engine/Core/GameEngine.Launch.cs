using System.Globalization;

namespace TileArena.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Developer switches given at launch (the host's command line, a test, the bench), by name. The game reads the
    /// ones it knows when it builds a scene; nothing here is stored.
    /// </summary>
    public Dictionary<string, string> LaunchOptions { get; } = new(StringComparer.Ordinal);

    /// <summary>A launch option as a whole number, or <paramref name="fallback"/> when it is missing or not a number.</summary>
    public int LaunchInt(string name, int fallback = 0) =>
        LaunchOptions.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : fallback;

    /// <summary>Whether a switch was given (any value but "0" and "false").</summary>
    public bool LaunchFlag(string name) =>
        LaunchOptions.TryGetValue(name, out var text) && text != "0" && !string.Equals(text, "false", StringComparison.OrdinalIgnoreCase);
}
