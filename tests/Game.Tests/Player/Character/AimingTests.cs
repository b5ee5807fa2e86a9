using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Aiming with the on-screen stick and with a gamepad; the trigger is held while an aim is held.</summary>
public class AimingTests
{
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(0.6f, -0.3f, 116.565f)]
    public void Both_stick_axes_off_rest_turn_the_player_to_the_stick_and_hold_the_trigger(float a, float b, float expectedYaw)
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        Assert.False(w.Crosshair.ActiveSelf);

        w.Aim(new Vector2(a, b));
        Assert.True(AngleBetween(w.Yaw, expectedYaw) < 0.05f, $"yaw {w.Yaw}, expected {expectedYaw}");
        Assert.True(w.Crosshair.ActiveSelf);
        Assert.True(w.Player.IsTriggerHeld);
    }

    [Fact]
    public void Exactly_one_axis_at_zero_changes_nothing_and_letting_go_releases_the_trigger()
    {
        using var w = new PlayerWorld();
        w.Frames(2);

        // One axis at 0 from rest: no turn, no fire, no crosshair.
        w.Aim(new Vector2(0.5f, 0f));
        Assert.Equal(0f, w.Links.AimStick!.Vertical);
        Assert.True(AngleBetween(w.Yaw, 0f) < 0.01f);
        Assert.False(w.Player.IsTriggerHeld);
        Assert.False(w.Crosshair.ActiveSelf);

        // Aiming, then sliding onto an axis: the trigger and crosshair keep their state and the facing stays.
        w.Aim(new Vector2(1f, 1f));
        w.Aim(new Vector2(0f, -1f));
        Assert.True(AngleBetween(w.Yaw, 45f) < 0.05f);
        Assert.True(w.Player.IsTriggerHeld);
        Assert.True(w.Crosshair.ActiveSelf);

        // Let go: the stick is at rest, the trigger is released and the crosshair hidden.
        w.ReleaseMouse();
        Assert.Equal(Vector2.Zero, w.Links.AimStick!.Direction);
        Assert.False(w.Player.IsTriggerHeld);
        Assert.False(w.Crosshair.ActiveSelf);
        Assert.True(AngleBetween(w.Yaw, 45f) < 0.05f);
    }

    [Theory]
    [InlineData(null, 700f)]
    [InlineData(3, 300f)]
    [InlineData(0, 700f)]  // damaged values: the default, never a player who cannot turn
    [InlineData(-4, 700f)]
    public void The_gamepad_turns_the_player_at_the_stored_sensitivity_and_fires_while_aimed(int? stored, float degreesPerSecond)
    {
        using var w = new PlayerWorld(beforeLoad: e => { if (stored.HasValue) e.Settings.SetInt(StoreKeys.GamepadSensitive, stored.Value); });
        var pad = w.UsePad();
        Assert.True(w.Player.isGamepad);
        Assert.Equal(degreesPerSecond, w.Player.gamepadRatateSmoothing);

        pad.SetRightStick(new Vector2(-1f, 0f)); // toward world -x: yaw -90, a quarter turn away
        w.Frames(1);
        float before = w.Yaw;
        w.Frames(2);
        float turned = AngleBetween(w.Yaw, before);
        Assert.InRange(turned, degreesPerSecond * 2f / 60f - 0.05f, degreesPerSecond * 2f / 60f + 0.05f);
        Assert.True(w.Player.IsTriggerHeld);
        Assert.True(w.Crosshair.ActiveSelf);

        if (degreesPerSecond > 0f)
        {
            w.Seconds(1f);
            Assert.True(AngleBetween(w.Yaw, 270f) < 0.05f, $"yaw {w.Yaw}"); // arrives and stays
        }
    }

    [Theory]
    [InlineData(0.1f, 0.05f, false)]
    [InlineData(-0.1f, 0.1f, false)]
    [InlineData(0.1f, 0.11f, true)]
    [InlineData(-0.3f, 0f, true)]
    public void The_gamepad_dead_zone_is_per_axis(float x, float y, bool aims)
    {
        using var w = new PlayerWorld();
        var pad = w.UsePad();
        pad.SetRightStick(new Vector2(x, y));
        w.Frames(3);
        Assert.Equal(aims, w.Player.IsTriggerHeld);
        Assert.Equal(aims, w.Crosshair.ActiveSelf);
        Assert.Equal(aims, AngleBetween(w.Yaw, 0f) > 0.5f);
    }

    [Fact]
    public void Gamepad_aiming_is_ignored_with_keyboard_and_mouse_and_the_movement_keys_mark_running_only_with_a_pad()
    {
        using var w = new PlayerWorld();
        var pad = w.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetRightStick(new Vector2(0.4f, 0f)); // past the aim dead zone, too little to count as using the pad
        w.Input.SetKey(Key.W, true);               // the keyboard is the device in use
        w.Frames(3);
        Assert.False(w.Player.isGamepad);
        Assert.False(w.Player.IsTriggerHeld);
        Assert.False(w.Player.IsPlayerRun);

        pad.SetButton(GamepadButton.South, true);
        w.Frames(1);
        pad.SetRightStick(new Vector2(0.45f, 0f));
        w.Frames(1);
        pad.SetRightStick(new Vector2(0.4f, 0f)); // an aim value that changes after the switch is heard
        w.Frames(1);
        Assert.True(w.Player.isGamepad);
        Assert.True(w.Player.IsTriggerHeld);
        Assert.True(w.Player.IsPlayerRun);
    }

    [Fact]
    public void Taking_up_the_pad_does_not_aim_at_the_mouse_position()
    {
        using var w = new PlayerWorld();
        w.Input.MousePosition = new Vector2(900f, 300f); // the mouse moved last: keyboard and mouse
        w.Frames(2);
        Assert.NotEqual(Vector2.Zero, w.Player.playerControls!.Controls.Aim.ReadValue<Vector2>());

        var pad = w.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.West, true);
        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            Assert.True(w.Player.isGamepad);
            Assert.False(w.Player.IsTriggerHeld);
            Assert.True(AngleBetween(w.Yaw, 0f) < 0.01f);
        }
    }

    [Fact]
    public void Switching_to_a_pad_shows_the_indicator_for_three_seconds_of_game_time()
    {
        using var w = new PlayerWorld();
        var indicator = w.Links.GamepadIndicate!;
        w.Frames(2);
        Assert.False(indicator.ActiveSelf);

        w.UsePad();
        Assert.True(indicator.ActiveSelf);
        w.Seconds(2.8f);
        Assert.True(indicator.ActiveSelf);
        w.Seconds(0.3f);
        Assert.False(indicator.ActiveSelf);
    }

    [Fact]
    public void The_scheme_is_polled_once_per_game_second_and_not_while_time_stands_still()
    {
        using var w = new PlayerWorld();
        var input = w.Player.playerInput!;
        input.ControlsChanged -= w.Player.OnDeviceChange; // only the poll tells the player now
        w.Input.GetGamepad(0).Connected = true;
        w.Frames(2);

        w.Freeze();
        Assert.True(input.SwitchControlScheme("Gamepad"));
        w.Seconds(3f);
        Assert.False(w.Player.isGamepad);

        w.Engine.Time.TimeScale = 1f;
        w.Seconds(1.05f);
        Assert.True(w.Player.isGamepad);
        Assert.False(w.Links.GamepadIndicate!.ActiveSelf); // the poll does not show the indicator
    }
}
