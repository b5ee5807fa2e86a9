using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>Where the game's input definitions live: JSON files under Content/ next to the game's binaries.</summary>
public static class ActionDefinitions
{
    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "Content", fileName);

    /// <summary>
    /// Loads a definition. A missing or damaged file, or one that lacks an action the game reads, gives one log line
    /// naming the file and the field, and the definition built into the game.
    /// </summary>
    public static InputActionAsset Load(GameEngine engine, string fileName, params string[] requiredActions) =>
        LoadFrom(engine, Path.GetDirectoryName(PathOf(fileName))!, fileName, requiredActions);

    /// <inheritdoc cref="Load"/>
    public static InputActionAsset LoadFrom(GameEngine engine, string directory, string fileName, params string[] requiredActions) =>
        engine.InputActions.LoadFile(Path.Combine(directory, fileName), Content.BuiltInContent.Text(fileName) ?? "", requiredActions);
}
