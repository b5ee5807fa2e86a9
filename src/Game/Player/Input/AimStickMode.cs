using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// Gives the aim stick the type chosen in the settings: before the stick's first frame, "ControlType" 1, 2 or 3
/// makes it fixed, floating or dynamic; anything else (no choice made) keeps the mode the scene gave it.
/// </summary>
public sealed class AimStickMode : Component
{
    /// <summary>The aim stick; when not set, the stick on the same object.</summary>
    public OnScreenStick? joystick;

    protected override void Start()
    {
        joystick ??= GetComponent<OnScreenStick>();
        if (joystick == null) return;
        joystick.Mode = ModeFor(Settings.GetInt(JoysticChange.ControlTypeKey), joystick.Mode);
    }

    public static StickMode ModeFor(int storedType, StickMode sceneMode) => storedType switch
    {
        (int)TypeOfControl.FixedC => StickMode.Fixed,
        (int)TypeOfControl.FloatingC => StickMode.Floating,
        (int)TypeOfControl.DynamicC => StickMode.Dynamic,
        _ => sceneMode,
    };
}
