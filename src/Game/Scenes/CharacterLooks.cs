using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The four characters a player can wear: each a different figure in play (colours, headgear, build) and on its card
/// in the menu. Character 0 is everyone's from the start.
/// </summary>
public static class CharacterLooks
{
    public enum Headgear { Hair, Helmet, Cap, Hood }

    public sealed record Look(string En, string Ru, ColorRgba Suit, ColorRgba SuitDark, ColorRgba Skin, ColorRgba Head, Headgear Gear, float Build,
        ColorRgba Visor);

    public static readonly Look[] All =
    [
        new("Scout", "Разведчик", new(0.22f, 0.5f, 0.92f), new(0.12f, 0.24f, 0.45f), new(0.96f, 0.78f, 0.62f), new(0.25f, 0.16f, 0.1f), Headgear.Hair, 1f,
            new(0.05f, 0.05f, 0.07f)),
        new("Ranger", "Рейнджер", new(0.3f, 0.48f, 0.22f), new(0.2f, 0.28f, 0.14f), new(0.85f, 0.66f, 0.5f), new(0.36f, 0.42f, 0.26f), Headgear.Helmet, 1f,
            new(0.1f, 0.1f, 0.08f)),
        new("Heavy", "Тяжеловес", new(0.78f, 0.2f, 0.16f), new(0.3f, 0.3f, 0.33f), new(0.7f, 0.5f, 0.38f), new(0.22f, 0.22f, 0.25f), Headgear.Cap, 1.18f,
            new(1f, 0.75f, 0.2f)),
        new("Phantom", "Фантом", new(0.12f, 0.12f, 0.15f), new(0.9f, 0.9f, 0.94f), new(0.9f, 0.85f, 0.8f), new(0.08f, 0.08f, 0.1f), Headgear.Hood, 0.94f,
            new(0.3f, 0.95f, 1f)),
    ];

    public static Look For(int id) => (uint)id < (uint)All.Length ? All[id] : All[0];
}
