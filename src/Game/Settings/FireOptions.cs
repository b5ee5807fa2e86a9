using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// How the fire control behaves, from the settings: held (fires while held, the default) or toggled (one press
/// starts firing, the next stops it), and whether the single-shot guns keep firing at their own rate while the
/// aim or the fire control is held. Both are read as a play scene starts.
/// </summary>
public static class FireOptions
{
    public static bool IsToggle(GameEngine engine) => DisplaySettings.ReadSwitch(engine, StoreKeys.ToggleFire, false);

    public static bool RepeatsSingleShots(GameEngine engine) => DisplaySettings.ReadSwitch(engine, StoreKeys.RepeatSingleShot, false);
}

/// <summary>
/// One fire control's state: in hold mode it fires while the control is down; in toggle mode a press switches
/// firing on or off. <see cref="Update"/> once per frame with whether the control is down.
/// </summary>
public struct FireSwitch
{
    private bool wasDown;

    /// <summary>True while toggled on (toggle mode only).</summary>
    public bool Latched { get; private set; }

    public bool Update(bool down, bool toggle)
    {
        bool pressed = down && !wasDown;
        wasDown = down;
        if (!toggle)
        {
            Latched = false;
            return down;
        }
        if (pressed) Latched = !Latched;
        return Latched;
    }

    /// <summary>Switches a toggled fire off (the aim left the device, the game paused).</summary>
    public void Clear() => Latched = false;
}
