using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The text-size setting: 100, 125 or 150 per cent of every UI text, stored under "TextSize" and put on the
/// rendering model (<see cref="RenderWorld.TextScale"/>) as each scene is built and whenever the player changes it.
/// </summary>
public static class TextSize
{
    public static readonly int[] Choices = { 100, 125, 150 };
    public const int Default = 100;

    /// <summary>The stored size; absent gives 100, a size that is not one of the choices one log line and 100.</summary>
    public static int Read(GameEngine engine)
    {
        if (!engine.Settings.HasKey(StoreKeys.TextSize)) return Default;
        int v = engine.Settings.GetInt(StoreKeys.TextSize);
        if (Array.IndexOf(Choices, v) >= 0) return v;
        engine.Log.Warning($"Settings: stored text size {v} % is not 100, 125 or 150; using {Default} %.");
        return Default;
    }

    public static void Apply(GameEngine engine) => engine.Render.TextScale = Read(engine) / 100f;

    /// <summary>Stores a choice and applies it at once; anything but the choices is ignored.</summary>
    public static void Set(GameEngine engine, int percent)
    {
        if (Array.IndexOf(Choices, percent) < 0) return;
        engine.Settings.SetInt(StoreKeys.TextSize, percent);
        engine.Render.TextScale = percent / 100f;
    }
}
