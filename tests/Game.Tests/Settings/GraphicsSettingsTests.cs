/*
 * Checks the display options by changing the stored switches or calling the option methods, then
 * stepping frames and reading the render settings. The frame time given to the world decides the
 * frame rate that the counter and the resolution controller see, so a slow or fast machine is
 * imitated without real waiting. Time scale is varied separately, because the counter follows real
 * frames while the resolution checks follow game time. The helpers put screen size and stored
 * values in place before the component gets its first frame.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Settings;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>The frame-rate cap, the counter, dynamic resolution and its switches, the fixed-step guard.</summary>
public class GraphicsSettingsTests
{
    /// <summary>
    /// Sets up the frame-rate option in a fixed order: screen size first, then the stored value,
    /// then the component, then one frame. The component picks its marker table and applies the
    /// stored cap at start, so either one set later would go unseen. The caller disposes the
    /// returned world.
    /// </summary>
    private static (SettingsWorld W, FpsFrameLock Lock, SceneObject Marker) FrameLock(Action<SettingsWorld>? stored = null, int w = 1280, int h = 720)
    {
        var world = new SettingsWorld();
        world.Render.ScreenWidth = w;
        world.Render.ScreenHeight = h;
        stored?.Invoke(world);
        var marker = world.Rect("Marker", new Vector2(0f, -28f));
        var label = world.Rect("Label", new Vector2(0f, 6f)).AddComponent<UIText>();
        var fl = world.Add<FpsFrameLock>("Frame Lock", c => { c._fpsSelectIndicator = marker; c._fpsSelectedText = label; });
        world.Frames(1);
        return (world, fl, marker);
    }

    private static float MarkerX(SceneObject marker) => marker.GetComponent<RectTransform>()!.AnchoredPosition.X;

    /// <summary>
    /// The stored number counts from 1, with 0 or an absent key left for "nothing chosen", while
    /// the marker tables count from 0. Stored 2 therefore means 60 fps and entry 1 of the table.
    /// The three sizes show that the small-screen table is chosen by resolution and that the cap
    /// does not depend on it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]  // the small-screen layout
    [InlineData(3840, 2160)]
    public void A_stored_cap_of_60_turns_vsync_off_caps_at_60_and_puts_the_marker_under_60(int w, int h)
    {
        var (world, fl, marker) = FrameLock(x => x.Settings.SetInt(StoreKeys.SaveFrameRate, 2), w, h);
        using var _ = world;
        Assert.False(world.Render.VSync);
        Assert.Equal(60, world.Render.TargetFrameRate);
        Assert.Equal(2, fl._saveFrameRate);
        Assert.True(marker.ActiveSelf);
        var table = FpsFrameLock.IsSmallScreen(w, h) ? FpsFrameLock.MarkerXSmall : FpsFrameLock.MarkerX;
        Assert.Equal(table[1], MarkerX(marker));
        Assert.Equal(-28f, marker.GetComponent<RectTransform>()!.AnchoredPosition.Y); // height kept
    }

    [Fact]
    public void Choosing_each_option_stores_it_caps_and_moves_the_marker()
    {
        var (world, fl, marker) = FrameLock();
        using var _ = world;
        Assert.True(world.Render.VSync); // nothing stored: vertical sync untouched, no marker
        Assert.Equal(-1, world.Render.TargetFrameRate);
        Assert.False(marker.ActiveSelf);
        // The order of this array has to match Rates and MarkerX, since one index is used for all
        // of them.
        Action[] options = { fl.FPS30, fl.FPS60, fl.FPS90, fl.FPS120 };
        for (int i = 0; i < options.Length; i++)
        {
            // Vertical sync is switched back on before each choice, so the check after it shows
            // that this very option turned it off and not the one before.
            world.Render.VSync = true;
            options[i]();
            Assert.False(world.Render.VSync);
            Assert.Equal(FpsFrameLock.Rates[i], world.Render.TargetFrameRate);
            // Index 0, the 30 fps option, is stored as 1, and index 3, the 120 fps option, as 4.
            Assert.Equal(i + 1, world.Settings.GetInt(StoreKeys.SaveFrameRate));
            Assert.Equal(FpsFrameLock.MarkerX[i], MarkerX(marker));
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_damaged_stored_cap_means_no_cap_with_one_log_line(int stored)
    {
        // Read at start-up and again by the settings page: one line all the same.
        var (world, _, marker) = FrameLock(x =>
        {
            x.Settings.SetInt(StoreKeys.SaveFrameRate, stored);
            // Makes the first of the two reads. The component added afterwards by the helper makes
            // the second, and the count of one at the end covers both.
            DisplaySettings.ApplyAtStart(x.Engine);
        });
        using var __ = world;
        Assert.True(world.Render.VSync);
        Assert.Equal(-1, world.Render.TargetFrameRate);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(1, world.LogCount("frame-rate option"));
    }

    [Fact]
    public void The_counter_option_changes_the_check_at_once_and_the_counter_at_the_next_scene()
    {
        using var world = new SettingsWorld();
        SceneObject check = null!, counter = null!;
        // Stands in for loading a scene: it makes fresh objects and a fresh option in the same
        // world, so the protected store carries over. It reassigns the captured check and counter
        // variables, so assertions after a second call look at the new objects.
        FpsOnOff Build()
        {
            check = world.Engine.CreateObject("Check");
            counter = world.Engine.CreateObject("Counter");
            var c = world.Add<FpsOnOff>("Counter Option", o => { o._fpsToggle = check; o._fps = counter; });
            world.Frames(1);
            return c;
        }
        var option = Build();
        Assert.False(check.ActiveSelf); // absent: hidden
        Assert.False(counter.ActiveSelf);

        option.FPSOnOff();
        Assert.True(check.ActiveSelf);
        Assert.False(counter.ActiveSelf); // not before the next start
        Assert.Equal(1, world.Protected.GetInt(StoreKeys.FpsState));

        Build(); // the next scene
        Assert.True(check.ActiveSelf);
        Assert.True(counter.ActiveSelf);
    }

    /// <summary>
    /// The frame time of 1/50 s must read as 50 at time scales 1, 0 and 0.3 alike. A counter fed
    /// with scaled time would fail once the game is paused or slowed.
    /// </summary>
    [Fact]
    public void The_counter_shows_real_frames_per_second_and_allocates_no_new_text_for_a_value_it_showed()
    {
        using var world = new SettingsWorld(1f / 50f);
        var text = world.Rect("Text", Vector2.Zero).AddComponent<UIText>();
        var fps = world.Add<FPS>("FPS", c => c.m_Text = text, dispatched: true);
        world.Frames(30);
        Assert.Equal("FPS 50", text.Text);
        var shown = text.Text;

        world.Engine.Time.TimeScale = 0f; // paused: real frames still come
        world.Frames(30);
        Assert.Equal("FPS 50", text.Text);
        // Compares references, not contents: the very same string instance must still be shown,
        // which a newly formatted "FPS 50" would not satisfy.
        Assert.Same(shown, text.Text);
        world.Engine.Time.TimeScale = 0.3f; // slow motion
        world.Frames(30);
        Assert.Equal("FPS 50", text.Text);
    }

    /// <summary>
    /// The controller judges speed by the frame time it sees, so the argument picks the case: 1/30
    /// lowers the scale, 1/60 raises it and 1/48 leaves it.
    /// </summary>
    private static (SettingsWorld W, DynamicResolution D) Resolution(float frameTime)
    {
        var world = new SettingsWorld(frameTime);
        var dr = world.Add<DynamicResolution>("Dynamic Resolution", dispatched: true);
        return (world, dr);
    }

    /// <summary>
    /// Going from 1 to 0.5 in steps of 0.05 takes ten changes, hence eleven values seen. Ten
    /// changes at half a second each need about 5 of the 8 simulated seconds, and the rest shows
    /// that the scale does not sink below a half.
    /// </summary>
    [Fact]
    public void At_a_steady_30_fps_the_scale_drops_a_step_every_half_second_to_half_and_stays()
    {
        var (world, dr) = Resolution(1f / 30f);
        using var _ = world;
        var seen = new List<float> { dr.CurScale };
        var changedAt = new List<int>();
        for (int i = 1; i <= 30 * 8; i++)
        {
            world.Frames(1);
            // An exact comparison is enough here, because a frame without a check leaves the
            // stored value untouched.
            if (seen[^1] == dr.CurScale) continue;
            seen.Add(dr.CurScale);
            changedAt.Add(i);
        }
        Assert.Equal(11, seen.Count); // 1, 0.95, ..., 0.5
        for (int i = 0; i < seen.Count; i++) Assert.Equal(1f - 0.05f * i, seen[i], 3);
        Assert.Equal(0.5f, world.Render.RenderScale, 3);
        // One step per half second of game time (15 frames at 30 fps, give or take the frame the check lands on).
        for (int i = 1; i < changedAt.Count; i++) Assert.InRange(changedAt[i] - changedAt[i - 1], 15, 16);
    }

    /// <summary>
    /// Starts at the lower limit. The quarter second covers the first check but not the next, so
    /// the scale is exactly one step up at 0.55. Nine more steps take about 4.5 seconds, well
    /// within the 8 that follow, and the remaining frames would expose an overshoot.
    /// </summary>
    [Fact]
    public void At_a_steady_60_fps_the_scale_climbs_back_to_one_and_never_above()
    {
        var (world, dr) = Resolution(1f / 60f);
        using var _ = world;
        dr.CurScale = 0.5f;
        float highest = 0f;
        world.Seconds(0.25f);
        Assert.Equal(0.55f, dr.CurScale, 3); // the first check comes at once
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Frames(1);
            highest = MathF.Max(highest, dr.CurScale);
        }
        // No tolerance is given, so ten additions of 0.05 must end on exactly 1 and not merely
        // close to it.
        Assert.Equal(1f, dr.CurScale);
        Assert.Equal(1f, highest);
        Assert.Equal(1f, world.Render.RenderScale);
    }

    /// <summary>
    /// 48 fps lies inside the dead band, where the scale neither falls nor climbs and so cannot
    /// swing back and forth. The second half uses 20 fps, slow enough to lower the scale, so only
    /// the stopped game time can explain why it stays at 0.7.
    /// </summary>
    [Fact]
    public void Between_40_and_55_fps_and_while_paused_the_scale_stays()
    {
        var (world, dr) = Resolution(1f / 48f);
        using var _ = world;
        dr.CurScale = 0.7f;
        world.Seconds(3f);
        Assert.Equal(0.7f, dr.CurScale, 3);
        world.T.FrameTime = 1f / 20f;
        world.Engine.Time.TimeScale = 0f; // no game time passes: no checks
        world.Seconds(3f);
        Assert.Equal(0.7f, dr.CurScale, 3);
    }

    /// <summary>
    /// The switch is left absent, which counts as off. Two things must then happen: the
    /// controller's object goes inactive in spite of the slow frames, and the 0.6 left in the
    /// render settings goes back to 1, since nothing would raise it afterwards.
    /// </summary>
    [Fact]
    public void Dynamic_resolution_off_deactivates_the_controller_and_the_scene_draws_at_full_size()
    {
        using var world = new SettingsWorld(1f / 20f); // slow frames that would lower the scale
        world.Render.RenderScale = 0.6f; // left lowered by an earlier scene
        var dr = world.Add<DynamicResolution>("Dynamic Resolution", dispatched: true);
        world.Add<SheckSettingStatus>("Status", s => s._activate = new SceneObject?[] { dr.SceneObject });
        world.Seconds(3f);
        Assert.False(dr.SceneObject.ActiveSelf);
        Assert.Equal(1f, world.Render.RenderScale);
        Assert.Equal(1f, dr.CurScale);
    }

    /// <summary>
    /// Uses the same slow frames with the switch stored as 1. In 1.2 seconds there is time for more
    /// than one half-second check, so the scale must have dropped below 1.
    /// </summary>
    [Fact]
    public void Dynamic_resolution_on_keeps_the_controller_working()
    {
        using var world = new SettingsWorld(1f / 20f);
        world.Protected.SetInt(StoreKeys.Resolutionswith, 1);
        var dr = world.Add<DynamicResolution>("Dynamic Resolution", dispatched: true);
        world.Add<SheckSettingStatus>("Status", s => s._activate = new SceneObject?[] { dr.SceneObject });
        world.Seconds(1.2f);
        Assert.True(dr.SceneObject.ActiveSelf);
        Assert.True(world.Render.RenderScale < 1f);
    }

    /// <summary>
    /// Two calls bring the switch from absent to 1 and then to 0. Turning it off writes a 0 instead
    /// of removing the key.
    /// </summary>
    [Fact]
    public void The_resolution_option_flips_its_mark_and_the_stored_switch()
    {
        using var world = new SettingsWorld();
        var mark = world.Engine.CreateObject("Mark");
        var option = world.Add<DResolutionONOFF>("Option", o => o._indicate = mark);
        world.Frames(1);
        Assert.False(mark.ActiveSelf);
        option.OnOffDResolution();
        Assert.True(mark.ActiveSelf);
        Assert.Equal(1, world.Protected.GetInt(StoreKeys.Resolutionswith));
        option.OnOffDResolution();
        Assert.Equal(0, world.Protected.GetInt(StoreKeys.Resolutionswith));
    }

    /// <summary>
    /// A step of 0.03 or 0.08 is raised to 0.09 and logged. A step of 0.1 is already large enough,
    /// so it stays as it is and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0.09f, true)]
    [InlineData(0.08f, 0.09f, true)]
    [InlineData(0.1f, 0.1f, false)]
    public void The_fixed_step_guard_raises_a_small_step(float step, float expected, bool logged)
    {
        using var world = new SettingsWorld();
        world.Engine.Time.FixedDeltaTime = step;
        world.Add<CheckFixedTimeStep>("Guard");
        world.Frames(1);
        Assert.Equal(expected, world.Engine.Time.FixedDeltaTime, 5);
        Assert.Equal(logged, world.T.LogSink.Contains("Fps('0')"));
    }
}
