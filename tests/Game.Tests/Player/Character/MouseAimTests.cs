/*
 * Checks mouse aim from cursor pixel to facing, crosshair and trigger, and how it gives way to
 * screen buttons and to a gamepad. World builds a player with a fixed camera and the option on or
 * off, and CursorPoint works out independently which arena point lies under a pixel. The tests
 * move the cursor or press a button, step at least one frame and compare the player with that
 * point.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Mouse aim: with keyboard and mouse the player turns to the cursor's arena point and the left button fires.</summary>
public class MouseAimTests
{
    /// <summary>
    /// The setting is written only when on, so the off case tests the default of an untouched
    /// store. The camera is there both times, so its absence cannot be why nothing turns.
    /// </summary>
    private static PlayerWorld World(bool on) => new(
        beforeLoad: e => { if (on) e.Settings.SetInt(StoreKeys.MouseAim, 1); },
        extra: e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.AddComponent<Camera>().FieldOfView = 55f;
            cam.Transform.Position = new Vector3(0f, 17f, -10.5f);
            cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        });

    private static Vector3 CursorPoint(PlayerWorld w, Vector2 pixel)
    {
        // The pixel is cast through the camera onto the level plane at the crosshair's height. The
        // size given must match the screen the player's own aim uses, or the two points drift
        // apart.
        var ray = w.Engine.Render.MainCamera!.ScreenPointToRay(pixel, 1920f, 1080f);
        Assert.True(ray.HitHeight(w.Crosshair.Transform.Position.Y, out var p));
        return p;
    }

    [Theory]
    [InlineData(1500f, 300f)]
    [InlineData(300f, 900f)]
    [InlineData(960f, 100f)]
    public void The_player_turns_to_the_cursor_the_crosshair_sits_under_it_and_the_left_button_fires(float x, float y)
    {
        using var w = World(on: true);
        w.Frames(2);
        // Frozen time keeps the player in place, so the yaw worked out below starts from the
        // position it aimed from. It also shows that aiming works while game time stands still.
        w.Freeze();
        w.Input.MousePosition = new Vector2(x, y);
        w.Frames(1);
        var target = CursorPoint(w, new Vector2(x, y));
        Assert.True(w.Crosshair.ActiveSelf);
        var c = w.Crosshair.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(target.X, target.Z)) < 0.05f, $"crosshair {c}, cursor {target}");
        // X comes first in Atan2, so 0 degrees is +Z and 90 is +X.
        float yaw = MathF.Atan2(target.X - w.Position.X, target.Z - w.Position.Z) * 180f / MathF.PI;
        // Gives the shortest angle between the two. A yaw of 359.95 against 0 becomes 899.95, then
        // 179.95, then -0.05, so a pair either side of north counts as 0.05 apart.
        float d = MathF.Abs(((w.Yaw - yaw) % 360f + 540f) % 360f - 180f);
        Assert.True(d < 0.1f, $"yaw {w.Yaw}, wanted {yaw}");
        // Pointing alone must not fire.
        Assert.False(w.Player.IsTriggerHeld);

        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        Assert.True(w.Player.IsTriggerHeld);
        w.Input.SetMouseButton(MouseButton.Left, false);
        w.Frames(1);
        Assert.False(w.Player.IsTriggerHeld);
    }

    [Fact]
    public void A_click_on_a_button_of_the_screen_is_no_shot()
    {
        using var w = World(on: true);
        w.Frames(2);
        var canvas = w.Engine.FindObjectOfType<Canvas>()!;
        var obj = w.Engine.CreateObject("Button", canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200f, 200f);
        obj.AddComponent<UIImage>();
        obj.AddComponent<Button>();
        w.Input.MousePosition = new Vector2(960f, 540f); // the button's centre
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        Assert.False(w.Player.IsTriggerHeld);
        // The button has been held since the press on the screen button, so the trigger depends on
        // where the cursor is now and not on where the press began.
        w.Input.MousePosition = new Vector2(1500f, 300f); // off the button: the arena
        w.Frames(1);
        Assert.True(w.Player.IsTriggerHeld);
    }

    [Fact]
    public void With_mouse_aim_on_the_on_screen_sticks_are_put_away()
    {
        using var w = World(on: true);
        w.Frames(1);
        Assert.False(w.Links.AimStick!.SceneObject.ActiveSelf);
        Assert.False(w.Links.MovementStick!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Off_by_default_the_cursor_neither_turns_the_player_nor_shows_the_crosshair()
    {
        using var w = World(on: false);
        w.Frames(2);
        float yaw = w.Yaw;
        w.Input.MousePosition = new Vector2(1500f, 300f);
        w.Frames(3);
        // Compared to three decimals, so tiny physics drift does not count as a turn.
        Assert.Equal(yaw, w.Yaw, 3);
        Assert.False(w.Crosshair.ActiveSelf);
        Assert.True(w.Links.AimStick!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_player_aims_with_the_pad_even_with_mouse_aim_on()
    {
        using var w = World(on: true);
        w.Frames(1);
        w.Input.MousePosition = new Vector2(1500f, 300f); // the cursor somewhere to the right
        // The mouse gets a frame of its own first, so the pad has to take over from an aim that is
        // already at work.
        w.Frames(1);
        var pad = w.UsePad();
        Assert.True(w.Player.isGamepad);
        pad.SetRightStick(new Vector2(-1f, 0f)); // toward world -x
        w.Seconds(1f);
        // World -X is a yaw of 270; the second of game time before this lets the turn finish.
        float d = MathF.Abs(((w.Yaw - 270f) % 360f + 540f) % 360f - 180f);
        Assert.True(d < 0.1f, $"yaw {w.Yaw}");
        pad.SetRightStick(Vector2.Zero);
        w.Frames(2);
        Assert.False(w.Crosshair.ActiveSelf); // the cursor does not bring it back while the pad plays
    }
}
