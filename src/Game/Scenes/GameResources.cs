using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>The templates components load by name at run time (rather than being handed them by their scene).</summary>
public static class GameResources
{
    /// <summary>The template of that name, or null with one log line when there is none.</summary>
    public static Template? Load(string name, Log? log = null)
    {
        switch (name)
        {
            case PickupTemplates.SkillAttackName: return PickupTemplates.SkillAttack1;
            default:
                log?.Warning($"No resource named '{name}'.");
                return null;
        }
    }
}
