using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>Where the game's input definitions live: JSON files under Content/ next to the game's binaries.</summary>
public static class ActionDefinitions
{
    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "Content", fileName);

    /// <summary>Loads a definition; a missing or damaged file gives an empty collection and one log line.</summary>
    public static InputActionAsset Load(GameEngine engine, string fileName) => engine.InputActions.LoadFile(PathOf(fileName));

    internal static InputControlScheme MissingScheme(InputActionAsset asset, string name)
    {
        asset.System.Log.Error($"Input actions '{asset.SourceName}': there is no control scheme '{name}'.");
        return new InputControlScheme(name, name, Array.Empty<DeviceRequirement>());
    }
}
