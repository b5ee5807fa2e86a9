/*
 * Runs the glitch filter on a camera object and checks what it hands to the renderer each frame: a
 * material whose parameters move within fixed ranges, or nothing when it is off. Its random timing
 * is tested by running many frames and looking for each effect, or by calling the per-step method
 * directly and counting. The stored switch is read when the filter starts, so it is set before the
 * first frame. The last tests load the game's real scenes and use the option that stores the
 * switch. Static game state is cleared around those scene loads.
 */
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Settings;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>The glitch filter's parameters, its switch by "Glitchswith" in the real scenes, and the option.</summary>
public class ScreenFilterTests
{
    /// <summary>
    /// Stores the switch before adding the filter, and by default switches it on. The noise texture
    /// is assigned first, so the setup callback may replace it. No frame has run on return, so
    /// callers must step the world before they expect a material on screen. They also dispose the
    /// world.
    /// </summary>
    private static (SettingsWorld W, GlithFilter F) Filter(Action<GlithFilter>? setup = null, int? stored = 1)
    {
        var w = new SettingsWorld();
        if (stored.HasValue) w.Protected.SetInt(StoreKeys.Glitchswith, stored.Value);
        var f = w.Add<GlithFilter>(SimpleFilter.MainCameraName, f => { f._noiseTexture = NoiseTexture.Shared; setup?.Invoke(f); });
        return (w, f);
    }

    /// <summary>
    /// The ranges are checked on each of 1200 frames, while the four flags collect whether each
    /// effect was seen at least once. Without the flags, a filter that never did anything would
    /// pass the range checks.
    /// </summary>
    [Fact]
    public void Switched_on_the_filter_is_the_screen_filter_and_drives_every_named_parameter_in_range()
    {
        var (w, f) = Filter();
        using var _ = w;
        var m = f._mat!;
        bool flippedUp = false, flippedDown = false, displaced = false, split = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Frames(1);
            Assert.Same(m, w.Render.ScreenFilter);
            Assert.Equal(GlithFilter.ShaderName, m.Shader);
            float up = m.GetFloat(GlithFilter.FlipUp), down = m.GetFloat(GlithFilter.FlipDown);
            Assert.InRange(up, 0f, 1f);
            Assert.InRange(down, 0f, 1f);
            // The two flip values rest at opposite ends: up at 0 and down at 1. A flip therefore
            // shows as up rising above 0 or down falling below 1.
            flippedUp |= up > 0f;
            flippedDown |= down < 1f;
            float d = m.GetFloat(GlithFilter.DisplascementFactor);
            Assert.InRange(d, 0f, 1f);
            // The noise scale is checked only while the displacement is active.
            if (d > 0f) { displaced = true; Assert.InRange(m.GetFloat(GlithFilter.NoiseScale), -1f, 0f); }
            var dir = m.GetVector(GlithFilter.ColorDirection);
            // The colour direction must lie within the unit circle, with its unused last two
            // components at zero. The small excess over 1 allows for float rounding.
            Assert.True(dir.X * dir.X + dir.Y * dir.Y <= 1.0001f && dir.Z == 0f && dir.W == 0f);
            float r = m.GetFloat(GlithFilter.ColorRadius);
            Assert.InRange(r, -3f, 3f);
            split |= r != 0f;
            Assert.Same(NoiseTexture.Shared, m.GetTexture(GlithFilter.NoiseTex));
        }
        Assert.True(flippedUp && flippedDown && displaced && split);
    }

    /// <summary>
    /// Zero intensity must pin both flip values to their resting ends, up at 0 and down at 1,
    /// however often the random timer fires.
    /// </summary>
    [Fact]
    public void With_flip_intensity_zero_the_picture_never_flips()
    {
        var (w, f) = Filter(f => f._flipIntensity = 0f);
        using var _ = w;
        for (int i = 0; i < 60 * 10; i++)
        {
            w.Frames(1);
            Assert.Equal(0f, f._mat!.GetFloat(GlithFilter.FlipUp));
            Assert.Equal(1f, f._mat.GetFloat(GlithFilter.FlipDown));
        }
    }

    [Fact]
    public void With_colour_intensity_zero_there_is_no_colour_split()
    {
        var (w, f) = Filter(f => f._colorIntensity = 0f);
        using var _ = w;
        for (int i = 0; i < 300; i++)
        {
            w.Frames(1);
            Assert.Equal(0f, f._mat!.GetFloat(GlithFilter.ColorRadius));
        }
    }

    /// <summary>
    /// Calls Advance by hand with a material of its own, so no rendering takes part and 40000 steps
    /// of 0.02 s cover 800 seconds of filter time. A timer back at 0 after a step marks the end of
    /// a period. The flip value is read right then: above 0 counts as a flip, and a period without
    /// a flip must have reset it to 0.
    /// </summary>
    [Fact]
    public void About_one_flip_period_in_ten_changes_the_flip_and_the_others_reset_it()
    {
        var mat = new Material("m", ColorRgba.White);
        var w = new SettingsWorld();
        using var _ = w;
        var holder = w.Add<GlithFilter>("Holder"); // a live component, for its engine's seeded random
        int periods = 0, flips = 0;
        for (int i = 0; i < 40000; i++)
        {
            float before = holder._flipUpTimer;
            holder.Advance(mat, 0.02f);
            if (holder._flipUpTimer == 0f && before + 0.02f > 0f)
            {
                periods++;
                if (mat.GetFloat(GlithFilter.FlipUp) > 0f) flips++;
            }
        }
        // Enough periods are needed for the share to settle. With 5000 periods at a chance of 0.1
        // the standard deviation is about 0.004, so the band of 0.02 on either side is nearly five
        // times as wide.
        Assert.True(periods > 5000);
        Assert.InRange((double)flips / periods, 0.08, 0.12);
    }

    [Fact]
    public void While_paused_the_parameters_stand_still_and_frames_still_pass_through()
    {
        var (w, f) = Filter();
        using var _ = w;
        w.Frames(30);
        w.Engine.Time.TimeScale = 0f;
        // One frame runs after the pause before the snapshot is taken, so the values compared are
        // those of a paused frame. The 600 frames after it must repeat all six values and still
        // present the same material.
        w.Frames(1);
        var m = f._mat!;
        var snapshot = (m.GetFloat(GlithFilter.FlipUp), m.GetFloat(GlithFilter.FlipDown), m.GetFloat(GlithFilter.DisplascementFactor),
            m.GetFloat(GlithFilter.NoiseScale), m.GetVector(GlithFilter.ColorDirection), m.GetFloat(GlithFilter.ColorRadius));
        for (int i = 0; i < 600; i++)
        {
            w.Frames(1);
            Assert.Same(m, w.Render.ScreenFilter);
            Assert.Equal(snapshot, (m.GetFloat(GlithFilter.FlipUp), m.GetFloat(GlithFilter.FlipDown), m.GetFloat(GlithFilter.DisplascementFactor),
                m.GetFloat(GlithFilter.NoiseScale), m.GetVector(GlithFilter.ColorDirection), m.GetFloat(GlithFilter.ColorRadius)));
        }
    }

    /// <summary>
    /// An absent key behaves like a stored 0. When off, the component itself is disabled and the
    /// renderer has no screen filter at all, so the picture is not passed through a neutral
    /// material.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_switch_turns_the_filter_on_or_off_and_off_leaves_the_picture_untouched(int? stored, bool on)
    {
        var (w, f) = Filter(stored: stored);
        using var _ = w;
        w.Frames(5);
        Assert.Equal(on, f.Enabled);
        Assert.Equal(on, w.Render.ScreenFilter != null);
    }

    [Fact]
    public void Without_the_use_flag_frames_pass_unchanged()
    {
        var (w, f) = Filter();
        using var _ = w;
        w.Frames(2);
        // Cleared after two frames with the filter running, so this shows that the flag is looked
        // at per frame, unlike the stored switch. The material must also be withdrawn from the
        // renderer, not just left unchanged.
        f._useFilter = false;
        w.Frames(1);
        Assert.Null(w.Render.ScreenFilter);
    }

    /// <summary>
    /// Feeds the scene test with the menu and each play mode listed by the scene builder, so a mode
    /// added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes
    {
        get
        {
            var data = new TheoryData<string> { SceneNames.Menu };
            foreach (var mode in FSceneBuilder.Modes) data.Add(mode);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void With_the_switch_absent_the_glitch_filter_is_off_in_every_scene(string scene)
    {
        using var w = new SettingsWorld();
        // Scenes touch static state that outlives the engine, so it is cleared before loading and
        // again at the end. Otherwise the result could depend on which tests ran earlier in the
        // same process.
        ResetGame();
        GameScenes.RegisterAll(w.Engine);
        Assert.True(w.Engine.Scenes.LoadNow(scene));
        w.Frames(10);
        var filter = w.Engine.Find(SimpleFilter.MainCameraName)?.GetComponent<GlithFilter>();
        Assert.NotNull(filter); // every scene's main camera carries it
        Assert.False(filter!.Enabled);
        Assert.Null(w.Render.ScreenFilter);
        if (scene != SceneNames.Menu)
        {
            // Every play scene carries the counter (hidden: "fpsState" absent) and a switched-off resolution controller.
            Assert.NotNull(w.Engine.FindObjectOfType<FpsOnOff>());
            // The counter and the controller are present in the scene but inactive, and a search
            // by type passes over inactive objects, so null is the expected answer.
            Assert.Null(w.Engine.FindObjectOfType<FPS>());
            Assert.Null(w.Engine.FindObjectOfType<DynamicResolution>());
            Assert.Equal(1f, w.Render.RenderScale);
        }
        ResetGame();
    }

    [Fact]
    public void The_option_stores_the_switch_and_reloads_the_menu()
    {
        using var w = new SettingsWorld();
        string? loaded = null;
        // An empty builder is enough, as the test only needs the scene name to be known and its
        // load to be reported.
        w.Engine.Scenes.Register(SceneNames.Menu, _ => { });
        w.Engine.Scenes.SceneLoaded.Add(name => loaded = name);
        var mark = w.Engine.CreateObject("Mark");
        var option = w.Add<OnOffGlitch>("Glitch Option", o => o._indicate = mark);
        w.Frames(1);
        Assert.False(mark.ActiveSelf);
        option.OnOffGlitchEffect();
        Assert.Equal(1, w.Protected.GetInt(StoreKeys.Glitchswith));
        // The option asks for the menu, and the load is checked after another frame has run.
        w.Frames(1);
        Assert.Equal(SceneNames.Menu, loaded);
    }

    /// <summary>
    /// Clears the static state of waves, enemies, audio and the cache. A new static that scenes
    /// change needs its reset added here, or it will leak from one scene case into the next.
    /// </summary>
    private static void ResetGame()
    {
        Spawner.ResetStatics();
        Enemy.ResetStatics();
        AudioManager.ResetStatics();
        VeskCacheCore.Reset();
    }
}
