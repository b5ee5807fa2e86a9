/*
 * These tests build a HudWorld, let frames pass, change the game through kills, damage or stored
 * settings, and read the HUD's labels and bars back. Settings and protected totals are written in
 * the world's "before" callback, because the scene loads inside the HudWorld constructor and the
 * HUD starts from what is stored by then. Kills come from KillSignal rather than from real
 * enemies, so the enemy count is set by hand where a test needs it. Streaks and the streak
 * indicator run on game time, so the number of frames between two kills decides what they score.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Hud;

/// <summary>What the playing HUD shows: score, lives and bar, enemies alive, magazine, totals and the wave banner's texts.</summary>
public class HudTextTests
{
    // English unless the stored value is exactly "Rus".
    [Theory]
    [InlineData(null, "Health: ", "Total enemies killed: 12", "Total enemies killed (Infinity Mode): 7")]
    [InlineData("Eng", "Health: ", "Total enemies killed: 12", "Total enemies killed (Infinity Mode): 7")]
    [InlineData("rus", "Health: ", "Total enemies killed: 12", "Total enemies killed (Infinity Mode): 7")]
    [InlineData("Rus", "Жизни: ", "Всего убитых врагов: 12", "Всего убитых врагов (бесконечный режим): 7")]
    public void Running_texts_follow_score_health_enemies_and_magazine(string? language, string lives, string total, string totalInfinity)
    {
        // The culture outlives the test, so it is kept here and put back in the finally block even
        // when an assertion fails; otherwise later tests on this thread would format numbers with
        // a comma.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU"); // a comma as the decimal separator
        try
        {
            using var w = new HudWorld(language: language, before: e =>
            {
                e.Protected.SetInt("TotalEnemyDie", 12);
                e.Protected.SetInt("TotalEnemyDieInfinity1", 7);
                e.Settings.SetString("HowProjectile", "12/12");
            });
            // Waiting a second takes the first kill below out of the streak window that is open at
            // the game's start, so it scores 1.
            w.Seconds(1f);
            Assert.Equal("0", w.Ui.scoreUI!.Text);
            Assert.Equal("5", w.Ui.HowEnemyKill!.Text);
            // A life is two points of health: the player starts with 10, shown as 5.
            Assert.Equal(lives + "5", w.Ui.HowHealth!.Text);
            Assert.Equal(new Vector2(1f, 1f), w.Ui.healthBar!.Scale);
            Assert.Equal("12/12", w.Ui.HowProjectileText!.Text);
            Assert.Equal(total, w.TotalText.Text);
            Assert.Equal(totalInfinity, w.TotalInfinityText.Text);

            w.Kill(); w.Kill();             // a streak: 1 + 3
            w.Spawner.enemyRemainingAlive = 3;
            w.Player!.TakeDamage(5f);
            w.Engine.Settings.SetString("HowProjectile", "11/12");
            w.Frames(1);
            Assert.Equal("4", w.Ui.scoreUI.Text);
            Assert.Equal("3", w.Ui.HowEnemyKill.Text);
            // 10 - 5 leaves 5 health: 2.5 lives, written with the culture's comma, and a bar at 5
            // / 10 = 0.5.
            Assert.Equal(lives + "2,5", w.Ui.HowHealth.Text);
            Assert.Equal(new Vector2(0.5f, 1f), w.Ui.healthBar.Scale);
            Assert.Equal("11/12", w.Ui.HowProjectileText.Text);
            Assert.Equal("11/12", w.Ui.HowProjectile);

            // A third of the health: seven significant digits.
            w.Player.TakeDamage(5f - 10f / 3f);
            w.Frames(1);
            // Health is now 5 - (5 - 10/3) = 10/3, so the lives are 1.6666..., rounded to
            // 1,666667.
            Assert.Equal(lives + "1,666667", w.Ui.HowHealth.Text);
            Assert.True(w.T.NoExceptionsLogged);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>Made after the HUD: in its after-frame callback, once armed, kills and writes the magazine as a gun does.</summary>
    public sealed class LateShooter : Component
    {
        /// <summary>
        /// One shot per arming: LateUpdate clears it before acting, so the frames that follow add
        /// no further kills.
        /// </summary>
        public bool Armed;
        protected override void LateUpdate()
        {
            if (!Armed) return;
            Armed = false;
            KillSignal.Kill(Log);
            Settings.SetString("HowProjectile", "11/12");
        }
    }

    /// <summary>
    /// Guards against the HUD showing such changes a frame late: only one frame runs between arming
    /// the shooter and reading the labels.
    /// </summary>
    [Fact]
    public void What_components_do_after_the_frame_shows_on_the_hud_in_that_same_frame()
    {
        using var w = new HudWorld(before: e => e.Settings.SetString("HowProjectile", "12/12"));
        var shooter = w.Engine.CreateObject("Shooter").AddComponent<LateShooter>();
        w.Seconds(1f); // past the streak window of the game's start
        Assert.Equal("12/12", w.Ui.HowProjectileText!.Text);
        shooter.Armed = true;
        w.Frames(1);
        Assert.Equal("1", w.Ui.scoreUI!.Text);
        Assert.Equal("11/12", w.Ui.HowProjectileText.Text);
    }

    [Fact]
    public void Health_above_the_start_shows_more_than_five_lives_and_an_overkill_shows_none()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = new HudWorld();
            w.Frames(2);
            // Negative damage heals past the start: 10 + 2 = 12 health, which is 6 lives. The
            // surplus of 2 over the starting 10 gives the extra segment its 0.2.
            w.Player!.TakeDamage(-2f); // as two hearts would
            w.Frames(1);
            Assert.Equal("Health: 6", w.Ui.HowHealth!.Text);
            // The bar stays inside its frame; the extra health is the golden segment over it.
            Assert.Equal(1f, w.Ui.healthBar!.Scale.X, 5);
            Assert.Equal(0.2f, w.Ui.extraHealthBar!.Scale.X, 5);
            var size = w.Hud.Canvas.SizeFor(w.Engine.Render.ScreenWidth, w.Engine.Render.ScreenHeight);
            // The bar's parent is the frame. Both rectangles are taken in canvas units for the
            // same canvas size, so their edges can be compared directly.
            var frame = w.Ui.healthBar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetCanvasRect(size);
            foreach (var bar in new[] { w.Ui.healthBar, w.Ui.extraHealthBar })
            {
                var r = bar.GetCanvasRect(size);
                Assert.True(r.X >= frame.X && r.X + r.Width <= frame.X + frame.Width + 0.01f, $"{bar.SceneObject.Name} leaves its frame");
            }

            // Far above the start (many hearts): still inside the frame, the segment full and the number tells the rest.
            w.Player.TakeDamage(-30f);
            w.Frames(1);
            // 12 + 30 = 42 health, or 21 lives. The surplus of 32 would be a scale of 3.2, but the
            // segment stops at 1.
            Assert.Equal("Health: 21", w.Ui.HowHealth.Text);
            Assert.Equal(1f, w.Ui.healthBar.Scale.X, 5);
            Assert.Equal(1f, w.Ui.extraHealthBar.Scale.X, 5);
            w.Player.TakeDamage(32f); // back to the start
            w.Frames(1);
            Assert.Equal(0f, w.Ui.extraHealthBar.Scale.X, 5);

            // A lunge stronger than what is left: the bar does not turn inside out in the frame of the death.
            w.Player.TakeDamage(30f);
            // A single step lands on the frame of the death. Health falls from 10 to -20, which
            // unclamped would give a bar scale of -2 and -10 lives.
            w.Engine.Step(w.T.FrameTime);
            Assert.Equal(0f, w.Ui.healthBar.Scale.X);
            Assert.Equal("Health: 0", w.Ui.HowHealth.Text);

            // Gone: the bar stays empty and the lives text keeps its last value.
            w.Frames(3);
            Assert.True(w.Player.IsDestroyed);
            Assert.Equal(0f, w.Ui.healthBar.Scale.X);
            Assert.Equal("Health: 0", w.Ui.HowHealth.Text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// With no player to read, the HUD must neither throw nor leave the bar full, while the enemy
    /// count still comes from the spawner.
    /// </summary>
    [Fact]
    public void A_scene_without_a_player_shows_an_empty_bar_and_no_lives()
    {
        using var w = new HudWorld(withPlayer: false);
        w.Frames(3);
        Assert.Equal(0f, w.Ui.healthBar!.Scale.X);
        Assert.Equal("", w.Ui.HowHealth!.Text);
        Assert.Equal("5", w.Ui.HowEnemyKill!.Text);
        Assert.True(w.T.NoExceptionsLogged);
    }

    /// <summary>
    /// Ordinary waves come from HudWorld.Waves, which gives wave n a count of 5 + (n - 1): 25 for
    /// wave 21 and 55 for wave 51. The number words stay English in the Russian texts too.
    /// </summary>
    public static IEnumerable<object?[]> BannerCases()
    {
        // language, wave to reach, its wave (null = an ordinary count), title, count line
        yield return new object?[] { null, 1, null, "- Wave Number One -", "Enemies: 5" };
        yield return new object?[] { "Rus", 1, null, "- Номер Волны One -", "Врагов: 5" };
        // The infinity flag wins over the count: the 40 must not appear in the text.
        yield return new object?[] { null, 2, new Wave { infinity = true, enemyCount = 40 }, "- Wave Number Two -", "Enemies: Infinite. Good Luck:)" };
        yield return new object?[] { "Rus", 2, new Wave { infinity = true }, "- Номер Волны Two -", "Врагов: Infinite. Good Luck:)" };
        yield return new object?[] { null, 21, null, "- Wave Number Twenty-One -", "Enemies: 25" };
        yield return new object?[] { null, 51, null, "- Wave Number Fifty-One -", "Enemies: 55" };
        yield return new object?[] { "Rus", 51, null, "- Номер Волны Fifty-One -", "Врагов: 55" };
    }

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void The_banner_names_each_wave_and_its_enemies(string? language, int wave, Wave? special, string title, string count)
    {
        var waves = HudWorld.Waves(51);
        // Waves are numbered from 1 and the array from 0.
        if (special != null) waves[wave - 1] = special;
        using var w = new HudWorld(language: language, waves: waves);
        w.Frames(1);
        // The first wave is already running after one frame, so reaching wave n takes n - 1 calls,
        // and wave 1 takes none.
        for (int n = 1; n < wave; n++) w.Spawner.NextWave();
        Assert.Equal(title, w.Ui.newWaveTitle!.Text);
        Assert.Equal(count, w.Ui.newWaveEnemyCount!.Text);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_wave_table_has_fifty_one_words()
    {
        // The word for wave n sits at index n - 1, so index 38 holds wave 39. The table's length
        // matches the longest wave list used by the banner cases.
        Assert.Equal(51, GameUI.WaveWords.Length);
        Assert.Equal("One", GameUI.WaveWords[0]);
        Assert.Equal("Twenty", GameUI.WaveWords[19]);
        Assert.Equal("Thirty-Nine", GameUI.WaveWords[38]);
        Assert.Equal("Fifty-One", GameUI.WaveWords[50]);
    }

    [Fact]
    public void The_wave_text_of_the_top_bar_is_the_spawners()
    {
        using var w = new HudWorld(language: "Rus");
        w.Frames(1);
        // The top bar and the spawner share one label object, so what the spawner writes is what
        // the bar shows, with no copying in between.
        Assert.Same(w.Hud.WaveText, w.Spawner.WaveNumbersText);
        Assert.Equal("Волна: 1", w.Hud.WaveText.Text);
        w.Spawner.NextWave();
        Assert.Equal("Волна: 2", w.Hud.WaveText.Text);
    }

    [Theory]
    [InlineData(SceneNames.FScene, true)]
    [InlineData(SceneNames.FSceneHard, true)]
    [InlineData(SceneNames.FSceneInfinity, true)]
    [InlineData(SceneNames.FSceneTutorial, true)]
    [InlineData(SceneNames.CreativeMode, false)]
    public void Every_kill_outside_creative_mode_adds_to_the_lifetime_total_at_once(string scene, bool counts)
    {
        using var w = new HudWorld(scene, before: e => e.Protected.SetInt("TotalEnemyDie", 41));
        w.Frames(1);
        w.Kill();
        // No frame runs between the kill and this read, so the total has to be stored by the kill
        // itself and not by a later update.
        Assert.Equal(counts ? 42 : 41, w.Engine.Protected.GetInt("TotalEnemyDie"));
        w.Kill();
        Assert.Equal(counts ? 43 : 41, w.Engine.Protected.GetInt("TotalEnemyDie"));
        Assert.Equal(counts ? 43 : 41, (int)w.Ui.totalMurders);
    }

    /// <summary>
    /// The first late pass at 0.05 s sets the first update of the indicator for 0.05 + 3.5 = 3.55
    /// s. Until then it stays off, even though a streak is already running.
    /// </summary>
    [Fact]
    public void The_streak_indicator_follows_the_streak_three_and_a_half_seconds_after_the_first_pass()
    {
        using var w = new HudWorld(frameTime: 0.05f);
        var streak = w.Ui.streak!;
        w.Frames(1);              // first late pass at t = 0.05
        w.Seconds(1f);
        w.Kill(); w.Frames(2); w.Kill();
        // The first kill leaves the count at 0; the second, 0.1 s later and inside the 0.55 s
        // expiry, raises it to 1.
        Assert.Equal(1, w.Keeper.streakCount);

        w.Seconds(2f);            // t ≈ 3.2: nothing has fallen due yet
        Assert.False(streak.Enabled);
        w.Seconds(0.5f);          // past 3.55
        Assert.True(streak.Enabled);

        w.Seconds(1f);
        w.Kill();                 // long after the last: the streak ends
        Assert.Equal(0, w.Keeper.streakCount);
        // Once the initial delay is over, the indicator catches up with an ended streak within one
        // frame.
        w.Frames(1);
        Assert.False(streak.Enabled);
    }

    /// <summary>
    /// The indicator's delay runs on game time, so while that stands still nothing falls due. A
    /// call queued on each frame would then pile up without limit.
    /// </summary>
    [Fact]
    public void The_streak_indicator_stands_still_at_time_scale_zero_without_piling_up_calls()
    {
        using var w = new HudWorld(frameTime: 0.05f);
        var streak = w.Ui.streak!;
        w.Seconds(1f);
        w.Kill(); w.Frames(1); w.Kill();
        w.Engine.Time.TimeScale = 0f;
        int pending = w.Engine.Delayed.PendingCount;
        w.Seconds(30f);
        Assert.False(streak.Enabled);
        // 30 s at 0.05 s a frame is about 600 frames, yet at most one more call may be waiting
        // than before.
        Assert.InRange(w.Engine.Delayed.PendingCount, pending, pending + 1);

        // Game time resumes near 1.05 s, so three more seconds carry it past the 3.55 s at which
        // the first update is due.
        w.Engine.Time.TimeScale = 1f;
        w.Seconds(3f);
        Assert.True(streak.Enabled);
    }

    [Fact]
    public void The_tutorial_never_drives_the_streak_indicator()
    {
        using var w = new HudWorld(SceneNames.FSceneTutorial, frameTime: 0.05f);
        // Switched on by hand: with the streak at 0, a driven indicator would be switched off
        // within the six seconds that follow, so staying on shows that nothing touches it.
        w.Ui.streak!.Enabled = true;
        w.Seconds(1f);
        w.Kill();
        w.Seconds(5f);
        Assert.Equal(0, w.Keeper.streakCount);
        Assert.True(w.Ui.streak.Enabled);
    }

    /// <summary>
    /// The method flips the panel's own active state, so two calls bring it back to where it began.
    /// </summary>
    [Fact]
    public void WeaponOnOff_toggles_the_merchandise_panel()
    {
        using var w = new HudWorld();
        var panel = w.Engine.CreateObject("Merchandise");
        w.Ui.merchandise = panel;
        w.Ui.WeaponOnOff();
        Assert.False(panel.ActiveSelf);
        w.Ui.WeaponOnOff();
        Assert.True(panel.ActiveSelf);
    }
}
