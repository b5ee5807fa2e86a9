using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Moving on the raw axes and the movement stick, walls, the fall check, the height clamp and the pause lock.</summary>
public class MovementTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(new[] { Key.D }, 5f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, -3.5355339f, 3.5355339f)]   // diagonal is not faster
    [InlineData(new[] { Key.Left, Key.Down }, -3.5355339f, -3.5355339f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void The_raw_axes_give_a_velocity_of_move_speed_and_the_player_covers_it(Key[] keys, float vx, float vz)
    {
        using var w = new PlayerWorld();
        w.Frames(30);
        var start = w.Position;
        foreach (var k in keys) w.Input.SetKey(k, true);
        w.Frames(1);
        var velocity = w.Player.contol!.velocity;
        Assert.Equal(vx, velocity.X, 4);
        Assert.Equal(0f, velocity.Y);
        Assert.Equal(vz, velocity.Z, 4);

        w.Seconds(1f);
        var moved = Flat(w.Position - start);
        Assert.InRange(moved.X, vx - 0.25f, vx + 0.25f);
        Assert.InRange(moved.Z, vz - 0.25f, vz + 0.25f);
        Assert.InRange(w.Position.Y, PlayerG.FallHeight, PlayerG.ClampAboveHeight); // walking never sinks or lifts it
    }

    [Fact]
    public void The_movement_stick_moves_its_speed_per_fixed_step_and_adds_to_the_keys()
    {
        using var w = new PlayerWorld();
        w.Frames(30);
        var stick = w.Links.MovementStick!;
        // A floating stick: the base appears under the press, then the drag deflects it fully to the right.
        var press = new Vector2(400f, 700f);
        w.Input.MousePosition = press;
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        w.Input.MousePosition = press + new Vector2(400f, 0f);
        w.Frames(1);
        Assert.Equal(1f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical);

        var start = w.Position;
        w.Seconds(1f); // 0.15 per 0.03 s step: 5 units a second
        Assert.InRange(w.Position.X - start.X, 4.6f, 5.4f);
        Assert.InRange(MathF.Abs(w.Position.Z - start.Z), 0f, 0.05f);

        // With a key held as well the two displacements add up.
        start = w.Position;
        w.Input.SetKey(Key.W, true);
        w.Seconds(1f);
        Assert.InRange(w.Position.X - start.X, 4.6f, 5.4f);
        Assert.InRange(w.Position.Z - start.Z, 4.6f, 5.4f);
    }

    [Fact]
    public void Pushing_into_a_wall_with_keys_and_stick_stops_at_its_face_and_never_sinks_in()
    {
        const float wallFace = 2f;
        using var w = new PlayerWorld(extra: e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Tag = "Tiles";
            wall.Transform.Position = new Vector3(wallFace + 0.5f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 6f);
        });
        w.Frames(30);
        w.Input.SetKey(Key.D, true);
        w.Input.MousePosition = new Vector2(400f, 700f);
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        w.Input.MousePosition = new Vector2(800f, 700f);

        float deepest = float.MinValue;
        for (int i = 0; i < 180; i++) // three seconds against the wall
        {
            w.Frames(1);
            deepest = MathF.Max(deepest, w.Position.X + PlayerTemplate.Radius - wallFace);
        }
        Assert.True(w.Position.X > wallFace - PlayerTemplate.Radius - 0.1f, $"stopped early at {w.Position.X}");
        Assert.True(deepest < 0.05f, $"sank {deepest} into the wall");
        Assert.False(w.Player.IsDead);

        // Along the wall it slides freely.
        float z = w.Position.Z;
        w.Input.SetKey(Key.W, true);
        w.Seconds(0.5f);
        Assert.True(w.Position.Z - z > 1.5f, $"slid only {w.Position.Z - z}"); // 3.5 units a second along it (keys held diagonally)
        Assert.True(w.Position.X + PlayerTemplate.Radius - wallFace < 0.05f);
    }

    [Theory]
    [InlineData(0.93f, false)]
    [InlineData(0.9299f, true)]
    [InlineData(-20f, true)]
    public void Falling_below_the_arena_kills_once_whatever_the_health_and_asks_for_an_advert(float height, bool falls)
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        w.Player.TakeDamage(3f); // not at full health: the fall takes whatever is left
        w.Freeze();
        w.Player.Transform.Position = new Vector3(1f, height, 1f);
        w.Frames(3);

        Assert.Equal(falls, w.Player.IsDestroyed);
        Assert.Equal(falls ? 1 : 0, w.Deaths);
        Assert.Equal(falls ? new[] { PlayerG.InterstitialPlacement } : [], w.Ads.Shown);
        Assert.Equal(falls ? 0f : 7f, w.Player.health);
    }

    [Theory]
    [InlineData(SceneNames.FSceneTutorial, false, true)]   // no advert in the tutorial
    [InlineData(SceneNames.FSceneHard, false, false)]      // none ready
    [InlineData(SceneNames.FSceneInfinity, true, true)]
    public void The_fall_advert_shows_only_outside_the_tutorial_when_one_is_ready(string scene, bool shown, bool ready)
    {
        using var w = new PlayerWorld(scene);
        w.Ads.Ready = ready;
        w.Frames(2);
        Assert.True(w.Ads.IsInitialized);
        w.Freeze();
        w.Player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        w.Frames(1);
        Assert.Equal(1, w.Deaths);
        Assert.Equal(shown ? 1 : 0, w.Ads.Shown.Count);
    }

    [Fact]
    public void Other_deaths_ask_for_no_advert()
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        w.Player.TakeDamage(100f);
        w.Frames(2);
        Assert.Equal(1, w.Deaths);
        Assert.Empty(w.Ads.Shown);
    }

    [Theory]
    [InlineData(1.026f, 1.026f, false)]
    [InlineData(1.0261f, 1.025f, true)]
    [InlineData(4f, 1.025f, true)]
    public void Above_the_standing_height_the_player_is_put_back_on_it(float height, float expected, bool logged)
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        w.Freeze();
        w.Player.Transform.Position = new Vector3(2f, height, -3f);
        w.Frames(1);
        Assert.Equal(new Vector3(2f, expected, -3f), w.Position);
        // A debug line by nature: it would flood the log every frame, so it shows only when asked for.
        Assert.False(w.T.LogSink.Contains("transform.position.y > 1.025"));
        w.Engine.Log.Verbose = true;
        w.Player.Transform.Position = new Vector3(2f, height, -3f);
        w.Frames(1);
        Assert.Equal(logged, w.T.LogSink.Lines.Exists(l => l.Level == LogLevel.Debug && l.Message == "transform.position.y > 1.025"));
    }

    [Theory]
    [InlineData(0f, RigidbodyConstraints.FreezeAll)]           // position frozen, rotation locks kept
    [InlineData(1f, RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(0.3f, RigidbodyConstraints.FreezeRotation)]   // slow motion: as it was
    public void The_pause_lock_follows_the_time_scale(float timeScale, RigidbodyConstraints expected)
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, w.Body.Constraints);
        w.Engine.Time.TimeScale = timeScale;
        w.Player.CheckPauseTimeWhenGo();
        Assert.Equal(expected, w.Body.Constraints);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Held_in_place_by_pause_or_slow_motion_the_player_cannot_be_knocked_over(bool moving)
    {
        // Freezing only the position used to free the rotation about X and Z too: a knock then tipped the
        // character and its spin grew until the physics broke down.
        using var w = new PlayerWorld();
        w.Frames(2);
        if (moving) w.Body.Constraints = PlayerG.Moving; // as after the first slow-motion moment
        w.Body.Constraints = PlayerG.Pinned(w.Body.Constraints);
        w.Body.AddTorque(new Vector3(60f, 0f, -45f), ForceMode.Impulse);
        w.Frames(60);
        var up = Vector3.Transform(Vector3.UnitY, w.Player.Transform.Rotation);
        Assert.True(up.Y > 0.999f, $"tipped over: up is {up}");
        Assert.True(w.T.NoExceptionsLogged);
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Message.Contains("NaN", StringComparison.Ordinal));
    }

    [Fact]
    public void Look_at_turns_the_player_level_toward_a_point()
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        w.Player.contol!.LookAt(new Vector3(-5f, 30f, 0f));
        Assert.Equal(270f, MathX.ToEulerDegrees(w.Player.Transform.Rotation).Y, 2);
        Assert.Equal(0f, MathX.ToEulerDegrees(w.Player.Transform.Rotation).X, 2);
    }
}
