using TileArena.Engine;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// What the fourteen skin-button components share: after each frame's work while its button is shown, the first
/// time the skin's key is missing it records the skin as obtained (1 under its key) and adds one step to the skin
/// collector achievement; once the key exists the component switches itself off.
/// </summary>
public abstract class ScinBase : Component
{
    public PlayGames? playGames;
    /// <summary>The button this component sits on (not used by the behaviour).</summary>
    public SceneObject? ThisButton;

    /// <summary>The skin's number, 0 to 13.</summary>
    public abstract int Number { get; }
    /// <summary>The skin's flag field.</summary>
    protected abstract int Flag { get; set; }

    public string Key => StoreKeys.IsButtonActive(Number);

    protected override void LateUpdate()
    {
        if (Protected.HasKey(Key))
        {
            Enabled = false;
            return;
        }
        playGames?.UnlockIncrementAchievement(ServiceIds.achievement_skin_collector, 1);
        Flag = 1;
        Protected.SetInt(Key, 1);
    }
}
