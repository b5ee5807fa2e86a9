using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Player;

/// <summary>
/// Mouse aim ("MouseAim" 1 in the settings, read as a play scene starts): with keyboard and mouse the player turns
/// towards the point of the arena under the cursor, the crosshair sits on that point, and the left mouse button
/// holds the trigger (except over a button of the screen). The on-screen sticks are put away while it is on, so a click never steers them.
/// The player asks it every frame its aim stick is at rest (<see cref="PlayerG"/>).
/// </summary>
public sealed class MouseAim : Component
{
    /// <summary>Closest and farthest the crosshair comes from the player, in metres along its facing.</summary>
    public float minDistance = 1.2f;
    public float maxDistance = 16f;
    /// <summary>How much larger the crosshair is drawn while it follows the cursor.</summary>
    public const float CursorCrosshairScale = 1.6f;

    public bool on;
    public PlayerG? player;

    private Vector3 crosshairRest;
    private bool moved;

    protected override void Start()
    {
        player ??= GetComponent<PlayerG>();
        on = Settings.HasKey(StoreKeys.MouseAim) && Settings.GetInt(StoreKeys.MouseAim) == 1;
        if (player?.crosshair != null) crosshairRest = player.crosshair.Transform.LocalPosition;
        if (!on || player == null) return;
        // Aiming with the cursor, the crosshair is where the eye goes: a size larger than beside the stick.
        var glyph = player.crosshair?.GetComponent<Text3D>();
        if (glyph != null) glyph.Size *= CursorCrosshairScale;
        player.joystick?.SceneObject.SetActive(false);
        GetComponent<PlayerControl>()?.joystick?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Aims at the cursor when mouse aim is on and the mouse aimed last; <paramref name="fire"/> tells whether the
    /// player's fire control (the left button unless rebound) is held. False when it does not aim (then the
    /// crosshair is back at rest).
    /// </summary>
    public bool TryAim(out bool fire)
    {
        fire = false;
        if (!on || player == null || player.LastAimDevice == InputDevice.Gamepad || !Input.MousePresent || !TryCursorPoint(out var point))
        {
            Rest();
            return false;
        }
        var flat = new Vector3(point.X - Transform.Position.X, 0f, point.Z - Transform.Position.Z);
        float distance = flat.Length();
        if (distance > 1e-3f)
        {
            float yaw = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
            Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        }
        var crosshair = player.crosshair;
        if (crosshair != null)
        {
            crosshair.Transform.LocalPosition = new Vector3(0f, crosshairRest.Y, Math.Clamp(distance, minDistance, maxDistance));
            moved = true;
        }
        // The bound fire control; a click on a button (the pause panel, the reload button) is no shot.
        var control = player.Bindings.Get(Game.Settings.BindAction.Fire, false);
        fire = control.IsDown(Input) && (control.Kind != Game.Settings.BoundKind.Mouse || Engine.UIEvents.RaycastAt(Input.MousePosition) == null);
        return true;
    }

    /// <summary>The arena point under the cursor, at the crosshair's height.</summary>
    public bool TryCursorPoint(out Vector3 point)
    {
        point = default;
        var render = Engine.Render;
        var camera = render.MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(Input.MousePosition, render.ScreenWidth, render.ScreenHeight);
        return ray.HitHeight(Transform.Position.Y + crosshairRest.Y, out point);
    }

    private void Rest()
    {
        if (!moved || player?.crosshair == null) return;
        player.crosshair.Transform.LocalPosition = crosshairRest;
        moved = false;
    }
}
