/*
 * Runs camera shakes through a TestEngine and checks what reaches the camera. The tests usually
 * build a camera with a shaker through Rig, start a shake with Engine.Shakes.Shake, step frames or
 * seconds, and then read ShakeOffset. Shake returns how many targets took the shake, and the
 * offset is read after frames have run. The envelope test needs no engine, since it calls the
 * preset directly.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Rendering;

public class CameraShakeTests
{
    /// <summary>
    /// Z strength is zero, so the offset of one shake can be no longer than 0.2 * sqrt(2), about
    /// 0.283. Waits in the tests are chosen to outlast the 0.3 s duration.
    /// </summary>
    private static readonly ShakePreset Preset = new("Test")
    {
        Duration = 0.3f, Frequency = 20f, PositionStrength = new Vector3(0.2f, 0.2f, 0f), RotationStrength = new Vector3(2f, 2f, 2f),
    };

    private static (TestEngine T, Camera Camera, CameraShaker Shaker) Rig(string name = "Camera")
    {
        var t = new TestEngine();
        var obj = t.Engine.CreateObject(name);
        var camera = obj.AddComponent<Camera>();
        var shaker = obj.AddComponent<CameraShaker>();
        return (t, camera, shaker);
    }

    [Fact]
    public void A_shake_moves_and_turns_the_camera_then_dies_away_to_exactly_nothing()
    {
        var (t, camera, _) = Rig();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.Equal(1, t.Engine.Shakes.Shake(Preset));
        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            t.Frames(1);
            largest = MathF.Max(largest, camera.ShakeOffset.Length());
            Assert.True(camera.ShakeOffset.Length() <= 0.2f * MathF.Sqrt(2f) + 1e-4f);
        }
        // Rules out a shake that passes the bound above by never moving.
        Assert.True(largest > 0.02f);
        // The shake is kept apart from the transform, so the position set here needs no restoring
        // afterwards.
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
        t.Seconds(0.2f);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(Vector3.Zero, camera.ShakeRotation);
    }

    [Fact]
    public void Shakes_run_on_real_time_so_they_finish_while_the_game_is_paused()
    {
        var (t, camera, shaker) = Rig();
        t.Engine.Time.TimeScale = 0f;
        t.Engine.Shakes.Shake(Preset);
        t.Frames(2);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        // 0.35 s is longer than the 0.3 s preset, so the shake must end although scaled time
        // stands still.
        t.Seconds(0.35f);
        Assert.Equal(0, shaker.ActiveCount);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void One_call_shakes_every_switched_on_target_and_none_that_is_off()
    {
        var (t, a, _) = Rig();
        var second = t.Engine.CreateObject("Second");
        var b = second.AddComponent<Camera>();
        second.AddComponent<CameraShaker>();
        var third = t.Engine.CreateObject("Third");
        var c = third.AddComponent<Camera>();
        third.AddComponent<CameraShaker>();
        third.SetActive(false);
        Assert.Equal(2, t.Engine.Shakes.Shake(Preset));
        t.Frames(3);
        Assert.NotEqual(Vector3.Zero, a.ShakeOffset);
        Assert.NotEqual(Vector3.Zero, b.ShakeOffset);
        Assert.NotEqual(a.ShakeOffset, b.ShakeOffset); // each target draws its own noise
        Assert.Equal(Vector3.Zero, c.ShakeOffset);
        // Switching a shaken target off leaves its camera still.
        second.SetActive(false);
        // No frame runs in between, so switching off must clear the offset itself.
        Assert.Equal(Vector3.Zero, b.ShakeOffset);
        Assert.Equal(1, t.Engine.Shakes.TargetCount);
    }

    [Fact]
    public void The_offset_follows_the_cameras_own_axes()
    {
        var (t, camera, _) = Rig();
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.Engine.Shakes.Shake(new ShakePreset("Sideways") { Duration = 1f, PositionStrength = new Vector3(0.3f, 0f, 0f), RotationStrength = Vector3.Zero });
        for (int i = 0; i < 10; i++)
        {
            t.Frames(1);
            // The camera's right is world -z after a quarter turn: no world x, no height.
            Assert.Equal(0f, camera.ShakeOffset.X, 5);
            Assert.Equal(0f, camera.ShakeOffset.Y, 5);
        }
        Assert.NotEqual(0f, camera.ShakeOffset.Z);
    }

    [Fact]
    public void More_shakes_than_the_slots_replace_the_weakest_and_stay_bounded()
    {
        var (t, camera, shaker) = Rig();
        for (int i = 0; i < 40; i++) { t.Engine.Shakes.Shake(Preset); t.Frames(1); }
        // The starts are one frame apart and a shake lasts 0.3 s, so enough of them are still
        // alive here to fill the slots.
        Assert.Equal(CameraShaker.MaxShakes, shaker.ActiveCount);
        Assert.True(camera.ShakeOffset.Length() < 0.2f * CameraShaker.MaxShakes);
        t.Seconds(0.4f);
        Assert.Equal(0, shaker.ActiveCount);
    }

    [Theory]
    [InlineData(0f, 20f, 0.1f)]
    [InlineData(float.NaN, 20f, 0.1f)]
    [InlineData(0.3f, float.PositiveInfinity, 0.1f)]
    [InlineData(0.3f, 20f, -0.1f)]
    public void An_unusable_preset_shakes_nothing_and_says_so_once(float duration, float frequency, float strength)
    {
        var (t, camera, _) = Rig();
        // Each case spoils one value and leaves the other two usable, so each check is tested
        // alone.
        var bad = new ShakePreset("Bad") { Duration = duration, Frequency = frequency, PositionStrength = new Vector3(strength) };
        Assert.Equal(0, t.Engine.Shakes.Shake(bad));
        Assert.Equal(0, t.Engine.Shakes.Shake(bad));
        Assert.Equal(0, t.Engine.Shakes.Shake(null));
        t.Frames(2);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        // Two calls with the bad preset give one line, so a shake asked for on each frame cannot
        // flood the log.
        Assert.Single(t.LogSink.Lines, l => l.Message.Contains("Camera shake 'Bad'"));
    }

    [Fact]
    public void The_envelope_rises_over_the_attack_and_falls_to_nothing_at_the_end()
    {
        var p = new ShakePreset("Env") { Duration = 1f, AttackTime = 0.2f, DecayPower = 1f };
        Assert.Equal(0f, p.Envelope(0f));
        // At 0.1 s the attack is half done (0.1 / 0.2) and the decay is 1 - 0.1 = 0.9, which gives
        // 0.45. At 0.5 s the attack is over and the decay alone gives 0.5.
        Assert.Equal(0.5f * 0.9f, p.Envelope(0.1f), 4);
        Assert.Equal(0.5f, p.Envelope(0.5f), 4);
        Assert.Equal(0f, p.Envelope(1f));
        Assert.Equal(0f, p.Envelope(-0.1f));
        var sharp = new ShakePreset("Sharp") { Duration = 1f };
        Assert.Equal(1f, sharp.Envelope(0f));
        // With attack and decay left at their defaults, half way gives 0.25, which is 0.5 squared,
        // and the start is at full strength.
        Assert.Equal(0.25f, sharp.Envelope(0.5f), 4);
    }

    [Fact]
    public void A_target_without_a_camera_keeps_its_shake_to_itself()
    {
        var t = new TestEngine();
        var shaker = t.Engine.CreateObject("Rig").AddComponent<CameraShaker>();
        t.Engine.Shakes.Shake(Preset);
        t.Frames(2);
        Assert.NotEqual(Vector3.Zero, shaker.Offset);
        Assert.True(t.NoExceptionsLogged);
    }
}
