/*
 * Tests the follow camera by arithmetic: Rig makes a frame as long as a fixed step, so one frame
 * moves the camera once and its new place can be worked out by hand. The tests move the player
 * directly and compare the camera with the player's position plus Offset. The shake test needs no
 * player and builds its own engine with a camera under a parent.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>The follow camera and the positional shake.</summary>
public class CameraTests
{
    /// <summary>A bare "Ground" object and the camera rig, one fixed step per frame.</summary>
    private sealed class Rig : IDisposable
    {
        public static readonly Vector3 Offset = new(0f, 10f, -8f);
        public readonly TestEngine T = new(0.03f) { FrameTime = 0.03f };
        public readonly SceneObject Player;
        public readonly DungeonCamera Camera;

        public Rig(float damping = 1f)
        {
            // Static game state outlives an engine, so it is cleared here and again in Dispose to
            // keep tests independent.
            GameStatics.ResetAll();
            var e = T.Engine;
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            Player = e.CreateObject("Player");
            Player.Tag = "Ground";
            Player.Transform.Position = new Vector3(1f, 1f, 2f);
            Camera = CameraRig.Create(e, Player.Transform.Position, Offset);
            // Set before the first frame, so no step runs with another damping.
            Camera.damping = damping;
            T.Frames(1);
        }

        public Vector3 CameraPosition => Camera.Transform.Position;

        /// <summary>How far the camera's view is from pointing at the player, in degrees.</summary>
        public float LookError()
        {
            var want = Vector3.Normalize(Player.Transform.Position - CameraPosition);
            // Rounding can lift the dot product of two unit vectors just above 1, where Acos gives
            // NaN and every comparison with it fails.
            float dot = Math.Clamp(Vector3.Dot(want, Camera.Transform.Forward), -1f, 1f);
            return MathF.Acos(dot) * MathX.Rad2Deg;
        }

        public void Dispose()
        {
            T.Dispose();
            GameStatics.ResetAll();
        }
    }

    [Fact]
    public void The_camera_keeps_its_starting_offset_and_settles_back_onto_it_looking_at_the_player()
    {
        using var r = new Rig();
        Assert.Equal(Rig.Offset, r.Camera.offset);
        Assert.Equal(r.Player.Transform.Position + Rig.Offset, r.CameraPosition);

        r.Player.Transform.Position = new Vector3(6f, 1f, -3f);
        // Each step covers 3% of the way left, so after 600 steps about a hundred-millionth of the
        // starting 7 units remains. The view is checked on every step, also while the camera lags
        // behind.
        for (int i = 0; i < 600; i++)
        {
            r.T.Frames(1);
            Assert.True(r.LookError() < 0.1f, $"looked {r.LookError()} degrees away at step {i}");
        }
        Assert.True(Vector3.Distance(r.CameraPosition, r.Player.Transform.Position + Rig.Offset) < 0.01f);
        Assert.Equal(Rig.Offset, r.Camera.offset);
    }

    [Theory]
    [InlineData(1f, 0.03f)]
    [InlineData(10f, 0.3f)]
    [InlineData(0f, 0f)]      // frozen in place, still looking at the player
    [InlineData(50f, 1f)]     // step × damping above 1: onto the offset point at once
    public void Each_fixed_step_covers_step_length_times_damping_of_the_remaining_way(float damping, float share)
    {
        using var r = new Rig(damping);
        var start = r.CameraPosition;
        r.Player.Transform.Position += new Vector3(10f, 0f, 0f);
        var goal = r.Player.Transform.Position + Rig.Offset;
        r.T.Frames(1);
        // With damping 10 the share is 0.03 × 10 = 0.3, so the camera moves 3 of the 10 units.
        // With 50 the product is 1.5 and counts as 1, so it does not overshoot.
        var expected = start + (goal - start) * share;
        Assert.True(Vector3.Distance(expected, r.CameraPosition) < 1e-4f, $"{r.CameraPosition}, expected {expected}");
        Assert.True(r.LookError() < 0.1f);
    }

    [Fact]
    public void The_share_follows_the_fixed_step_length()
    {
        using var r = new Rig();
        r.T.Engine.Time.FixedDeltaTime = 0.009f; // slow motion shortens the step
        // Shortened along with the fixed step, so that a frame still holds one step.
        r.T.FrameTime = 0.009f;
        var start = r.CameraPosition;
        r.Player.Transform.Position += new Vector3(0f, 0f, 10f);
        var goal = r.Player.Transform.Position + Rig.Offset;
        r.T.Frames(1);
        Assert.True(Vector3.Distance(start + (goal - start) * 0.009f, r.CameraPosition) < 1e-4f);
    }

    [Fact]
    public void Without_the_player_the_camera_stays_where_it_is()
    {
        using var r = new Rig();
        r.Player.Transform.Position += new Vector3(5f, 0f, 0f);
        r.T.Frames(10);
        // After ten steps about 74% of the 5 units is still ahead, so a camera that went on
        // towards a remembered player would be seen moving.
        r.T.Engine.Destroy(r.Player);
        r.T.Frames(1);
        var at = r.CameraPosition;
        var facing = r.Camera.Transform.Rotation;
        r.T.Frames(30);
        Assert.Equal(at, r.CameraPosition);
        Assert.Equal(facing, r.Camera.Transform.Rotation);
        Assert.True(r.T.NoExceptionsLogged);
    }

    [Fact]
    public void A_shake_jumps_about_in_x_and_y_within_its_magnitude_then_puts_the_camera_back()
    {
        var t = new TestEngine(0.03f) { FrameTime = 0.03f };
        var parent = t.Engine.CreateObject("Rig");
        var cam = t.Engine.CreateObject("Camera", parent.Transform);
        // x and y lie outside the ±0.25 checked below, so the test also shows that the shake
        // replaces these two coordinates and does not add to them.
        var home = new Vector3(0.5f, 2f, -3f);
        cam.Transform.LocalPosition = home;
        var shake = cam.AddComponent<CameraShake>();

        // A shake of zero length is over before StartTask returns, with no frame run.
        shake.StartTask("shake", shake.Shake(0f, 1f));
        Assert.Equal(home, cam.Transform.LocalPosition);
        Assert.False(shake.IsTaskRunning("shake"));

        shake.StartTask("shake", shake.Shake(0.3f, 0.25f));
        var seen = new HashSet<Vector3>();
        // At 0.03 s a frame, 0.3 s is about ten passes; the set counts a repeated place only once.
        while (shake.IsTaskRunning("shake"))
        {
            var p = cam.Transform.LocalPosition;
            Assert.InRange(p.X, -0.25f, 0.25f);
            Assert.InRange(p.Y, -0.25f, 0.25f);
            Assert.Equal(home.Z, p.Z);
            seen.Add(p);
            t.Frames(1);
        }
        Assert.InRange(seen.Count, 9, 12); // a new place every frame for 0.3 s
        Assert.Equal(home, cam.Transform.LocalPosition);
    }
}
