/*
 * Plays a whole PlayerWorld through simulated keyboard, mouse and gamepad, and checks that the
 * stored bindings and fire options decide what happens. Each test builds its world through World,
 * whose callback fills the settings ahead of the load, so the player starts with them. It then
 * sets a control, steps time and reads position, yaw, trigger state or shots. An input only takes
 * effect when Frames or Seconds runs, so a press and its release each need a step of their own.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>The player plays by the stored bindings and fire options, with every device at once.</summary>
public class BoundControlsTests
{
    /// <summary>
    /// Settings go in through beforeLoad because the player has to find them when it is set up. The
    /// camera is optional, since just the mouse tests need a view that turns a cursor pixel into an
    /// arena point.
    /// </summary>
    private static PlayerWorld World(Action<SettingsStore> settings, bool camera = false) => new(
        beforeLoad: e => settings(e.Settings),
        extra: camera ? e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.AddComponent<Camera>().FieldOfView = 55f;
            cam.Transform.Position = new Vector3(0f, 17f, -10.5f);
            // From above and behind the origin the camera looks toward +Z, so the right of the
            // screen is world +X. The yaw checks for the mouse rely on that.
            cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        } : null);

    [Fact]
    public void A_rebound_key_moves_the_player_and_the_old_key_no_longer_does()
    {
        using var w = World(s =>
        {
            s.SetString("Bind.KBM.MoveUp", "<Keyboard>/i");
            s.SetString("Bind.KBM.MoveRight", "<Keyboard>/upArrow"); // an arrow taken by another move stops moving up
        });
        // Half a second passes before the start is taken, so settling after the load does not
        // count as movement.
        w.Frames(30);
        var start = w.Position;
        w.Input.SetKey(Key.W, true);
        w.Seconds(0.5f);
        w.Input.SetKey(Key.W, false);
        w.Frames(2);
        var flat = w.Position - start;
        // Height is left out, so only a walk across the floor can fail this.
        Assert.True(new Vector2(flat.X, flat.Z).Length() < 0.05f, $"moved {flat} with W; velocity {w.Player.contol!.velocity}");

        w.Input.SetKey(Key.I, true);
        w.Seconds(1f);
        w.Input.SetKey(Key.I, false);
        w.Frames(2); // the velocity of the last frame still carries the next step
        // At 5 units a second for one second about 5 is expected, with room for partial steps at
        // both ends. The start is still the one from before W was pressed.
        Assert.InRange(w.Position.Z - start.Z, 4.6f, 5.55f);

        start = w.Position;
        w.Input.SetKey(Key.Up, true);
        w.Seconds(1f);
        w.Input.SetKey(Key.Up, false);
        w.Frames(2);
        // Were the arrow still bound to up as well, the walk would be diagonal: X would gain only
        // about 3.5 and Z would grow too.
        Assert.InRange(w.Position.X - start.X, 4.6f, 5.55f);
        Assert.InRange(MathF.Abs(w.Position.Z - start.Z), 0f, 0.05f);
    }

    [Fact]
    public void A_rebound_pad_button_reloads_and_the_definitions_button_no_longer_does()
    {
        using var w = World(s => s.SetString("Bind.Pad.Reload", "<Gamepad>/buttonNorth"));
        w.Frames(30);
        var pad = w.UsePad();
        var gun = w.Player.gunControl!.equippedGun!;
        // One round is left, so the magazine is not empty and a reload cannot be put down to
        // running dry.
        gun.projectileRemainingInMag = 1;
        pad.SetButton(GamepadButton.West, true);
        w.Frames(2);
        pad.SetButton(GamepadButton.West, false);
        w.Frames(1);
        Assert.False(gun.isReloading);
        pad.SetButton(GamepadButton.North, true);
        w.Frames(1);
        Assert.True(gun.isReloading);
    }

    /// <summary>
    /// Press, release, press, release reads true, false, true, false when holding, and true, true,
    /// false, false when toggling.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pads_fire_control_holds_or_toggles_the_trigger(bool toggle)
    {
        using var w = World(s => s.SetInt(StoreKeys.ToggleFire, toggle ? 1 : 0));
        w.Frames(30);
        var pad = w.UsePad();
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        w.Frames(3);
        Assert.True(w.Player.IsTriggerHeld);
        pad.SetAxis(GamepadAxis.RightTrigger, 0f);
        w.Frames(3);
        Assert.Equal(toggle, w.Player.IsTriggerHeld); // toggled on stays on after the release
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        w.Frames(3);
        Assert.Equal(!toggle, w.Player.IsTriggerHeld); // a second press switches a toggle off
        pad.SetAxis(GamepadAxis.RightTrigger, 0f);
        w.Frames(3);
        Assert.False(w.Player.IsTriggerHeld);
    }

    [Fact]
    public void Mouse_aim_fires_with_its_bound_button_and_toggles()
    {
        using var w = World(s =>
        {
            s.SetInt(StoreKeys.MouseAim, 1);
            s.SetInt(StoreKeys.ToggleFire, 1);
            s.SetString("Bind.KBM.Fire", "<Keyboard>/space");
        }, camera: true);
        w.Frames(2);
        w.Input.MousePosition = new Vector2(1500f, 300f);
        w.Frames(1);
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(2);
        w.Input.SetMouseButton(MouseButton.Left, false);
        w.Frames(1);
        // Checked after the release on purpose: with toggle on, a single accepted click would have
        // left the trigger on.
        Assert.False(w.Player.IsTriggerHeld); // the left button is no longer fire
        w.Input.SetKey(Key.Space, true);
        w.Frames(1);
        w.Input.SetKey(Key.Space, false);
        // Several frames with the key up show that the toggle, not the key, keeps the trigger on.
        w.Frames(5);
        Assert.True(w.Player.IsTriggerHeld);
        w.Input.SetKey(Key.Space, true);
        w.Frames(1);
        // The key is still down here, so the toggle flips on the press and does not wait for the
        // release.
        Assert.False(w.Player.IsTriggerHeld);
    }

    [Fact]
    public void The_pad_moves_while_the_mouse_aims_and_the_last_aim_device_wins()
    {
        using var w = World(s => s.SetInt(StoreKeys.MouseAim, 1), camera: true);
        w.Frames(2);
        var pad = w.UsePad();
        pad.SetLeftStick(new Vector2(0f, 1f)); // walk forward on the pad
        w.Input.MousePosition = new Vector2(1800f, 540f); // and aim to the right with the mouse
        w.Frames(10);
        // The left stick is in use as well, but moving does not count as aiming, so the mouse
        // stays the aim device.
        Assert.Equal(InputDevice.Mouse, w.Player.LastAimDevice);
        // The remainder keeps its sign in C#, so 360 is added and taken off again: -270 becomes
        // 90. That is +X, and the range is wide because the player walks while aiming.
        Assert.InRange(((w.Yaw % 360f) + 360f) % 360f, 45f, 135f);
        // The player faces right yet moves along +Z, so the stick works in world directions and
        // not relative to the facing.
        Assert.True(w.Player.contol!.velocity.Z > 4f);

        pad.SetRightStick(new Vector2(-1f, 0f));
        w.Seconds(0.5f);
        Assert.Equal(InputDevice.Gamepad, w.Player.LastAimDevice);
        // Stick left is world -X, a yaw of 270. The cursor still rests on the right, so a mouse
        // that kept control would fail this.
        Assert.InRange(((w.Yaw % 360f) + 360f) % 360f, 260f, 280f);
    }

    [Fact]
    public void Single_shot_guns_keep_firing_while_held_when_the_setting_is_on()
    {
        foreach (bool repeat in new[] { false, true })
        {
            // The world is disposed at the end of each pass, so the second setting starts with a
            // new gun and a shot count of its own.
            using var w = World(s => s.SetInt(StoreKeys.RepeatSingleShot, repeat ? 1 : 0));
            w.Frames(30);
            var gun = w.Player.gunControl!.equippedGun!;
            Assert.Equal(TileArena.Game.Player.Gun.FireMode.Single, gun.fireMode);
            var pad = w.UsePad();
            // The right stick alone both aims and fires here; no trigger is pulled.
            pad.SetRightStick(new Vector2(1f, 0f));
            w.Seconds(1f);
            // One second at 160 ms a shot gives 1 / 0.16, about 6 shots; the range leaves room for
            // the start and for frame rounding.
            if (repeat) Assert.InRange(gun.ShotsFired, 4, 8); // the pistol's own rate, 160 ms a shot
            else Assert.Equal(1, gun.ShotsFired);
        }
    }
}
