/*
 * Opens each mode's scene by name and checks what the mode shows, stores and freezes. Where skill
 * does not matter, Fight stands in for a player: it heals the player when low and kills the living
 * enemies once a second. Tests on records put known values into the protected store through Open's
 * callback, play until a wave number is reached, and compare the store afterwards. In the tutorial
 * and creative mode time stands at 0 until a page is closed, so a test that wants to play there
 * must close it first.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Fixtures;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Play;

/// <summary>The play modes as the game registers them: each builds, plays and keeps (or keeps out of) its records.</summary>
public class ModeScenesTests : PlaySceneTests
{

    /// <summary>Kills whatever is alive, every second of game time, while the player is kept alive.</summary>
    private static void Fight(TestEngine t, float seconds, Func<bool>? until = null)
    {
        // The player is looked up once, so Fight must be called after the scene is open. Without a
        // player it still kills, just without healing.
        var living = t.Engine.FindWithTag("Ground")?.GetComponent<LivingEntity>();
        var enemies = new List<Enemy>();
        // The condition is asked before each second, so a fight can run up to a second past the
        // moment it becomes true. With no condition the full time is played.
        for (float s = 0; s < seconds && !(until?.Invoke() ?? false); s += 1f)
        {
            // Health under 5 is brought back to 10: at 3 the damage is -7. A dead player is left
            // dead.
            if (living != null && !living.IsDead && living.health < 5f) living.TakeDamage(-(10f - living.health));
            t.Seconds(1f);
            KillEnemies(t.Engine, enemies);
        }
    }

    [Theory]
    [InlineData("FScene")]
    [InlineData("FSceneHard")]
    [InlineData("FSceneInfinity")]
    [InlineData("FSceneTutorial")]
    [InlineData("CreativeMode")]
    public void Every_mode_builds_and_plays_without_an_exception(string scene)
    {
        var t = Open(scene);
        t.Frames(5);
        // The tutorial's pictures and the creative page hold time until they are closed.
        t.Engine.FindObjectOfType<TutorialScene>()?.CloseTutorImage();
        var creative = t.Engine.FindObjectOfType<CreativeMode>();
        if (creative != null) t.Engine.FindObjectOfType<CreativeMode>()!.StartGame();
        Fight(t, 20f);

        Assert.True(t.NoExceptionsLogged, string.Join("\n", t.LogSink.Lines));
        // Stricter than the check before it: a mere warning in the log fails the mode as well.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        Assert.True(spawner.currentWaveNumber >= 1);
        // The records and lifetime totals are on the game-over panel of every mode.
        var ui = t.Engine.FindObjectOfType<GameUI>()!;
        // Only the fixed start of each text is compared, since the numbers depend on how the fight
        // went.
        Assert.StartsWith("Total enemies killed: ", ui.HowEnemyDie!.Text);
        Assert.StartsWith("Total enemies killed (Infinity Mode): ", ui.HowEnemyDieInfinity!.Text);
        Assert.StartsWith("maximum reached wave: ", spawner.bestWaveNumbersText!.Text);
        Assert.StartsWith("maximum reached wave (Levels): ", spawner.bestLevelWaveNumbersText!.Text);
        Assert.StartsWith("maximum reached wave (Survival): ", spawner.bestHardWaveNumbersText!.Text);
        Assert.Same(ui.gameOverUI, spawner.bestWaveNumbersText.GetComponentInParent<GameOverPanel>()!.SceneObject);
    }

    [Theory]
    [InlineData("FScene", 10f)]      // refilled at the new wave
    [InlineData("FSceneHard", 4f)]   // kept
    public void Survival_keeps_the_health_left_at_a_new_wave_and_keeps_its_own_record(string scene, float healthAfter)
    {
        var t = Open(scene);
        t.Seconds(3f);
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        var player = t.Engine.FindWithTag("Ground")!.GetComponent<LivingEntity>()!;
        // Whatever the health was, exactly 4 is left, which lies below the full 10 that the levels
        // mode must restore.
        player.TakeDamage(player.health - 4f);
        // Only the damage is kept: the enemies of wave 1 die on the spot, before they reach the player.
        var enemies = new List<Enemy>();
        // Fight cannot be used here: it would heal a player at 4 back to 10 and hide the
        // difference between the two modes. The 3600 frames only bound the wait.
        for (int frame = 0; frame < 60 * 60 && spawner.currentWaveNumber < 2; frame++)
        {
            t.Frames(1);
            KillEnemies(t.Engine, enemies);
        }
        Assert.Equal(2, spawner.currentWaveNumber);
        t.Seconds(0.5f);
        Assert.Equal(healthAfter, player.health);
        Assert.Equal(2, t.Engine.Protected.GetInt("BestWave"));
        // The general record rises in both modes, while each mode's own record rises only there
        // and the other one stays at 0.
        Assert.Equal(scene == "FSceneHard" ? 2 : 0, t.Engine.Protected.GetInt("BestWaveHard"));
        Assert.Equal(scene == "FScene" ? 2 : 0, t.Engine.Protected.GetInt("BestWaveLevel"));
    }

    [Fact]
    public void Infinity_runs_the_clock_reseeds_its_arenas_and_keeps_its_kills_and_best_time()
    {
        var t = Open(SceneNames.FSceneInfinity, e =>
        {
            e.Protected.SetInt("TotalEnemyDieInfinity1", 100);
            // 0.1 minutes is 6 seconds, so the run has to outlast that before its time counts as a
            // new best.
            e.Protected.SetFloat("bestGameMinutes", 0.1f);
        });
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        var map = t.Engine.FindObjectOfType<Game.Arena.MapGenerator>()!;
        Assert.True(spawner.waves[0].infinity);
        int seedBefore = map.maps[0].seed;
        t.Frames(1);
        Assert.NotEqual(seedBefore, map.currentMap!.seed); // the next build of map 0 will differ

        int killed = 0;
        // Added before Fight kills anything; a later start would leave the count short of the
        // stored total compared below.
        Enemy.OnDeathStatic.Add(() => killed++);
        Fight(t, 40f, () => spawner.currentWaveNumber >= 2);
        Assert.True(spawner.currentWaveNumber >= 2, "an infinite wave hands over after its count of kills");
        var player = t.Engine.FindObjectOfType<Game.Player.PlayerG>()!;
        Assert.True(player.GameMinutes > 0.1f, $"{player.GameMinutes} minutes");
        Assert.Equal(Game.Player.SurvivalTime.Format(player.GameMinutes), player.TextTime!.Text);

        // Ends the run on purpose, and one more frame passes before the stored totals are read.
        player.TakeDamage(1000f);
        t.Frames(1);
        Assert.True(killed > 0);
        Assert.Equal(100 + killed, t.Engine.Protected.GetInt("TotalEnemyDieInfinity1"));
        Assert.Equal(player.GameMinutes, t.Engine.Protected.GetFloat("bestGameMinutes"));
        Assert.True(t.NoExceptionsLogged, string.Join("\n", t.LogSink.Lines));
    }

    [Fact]
    public void Creative_mode_keeps_no_records()
    {
        var t = Open(SceneNames.CreativeMode, e => e.Protected.SetInt("BestWave", 7));
        t.Frames(2);
        t.Engine.FindObjectOfType<CreativeMode>()!.StartGame();
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        Fight(t, 60f, () => spawner.currentWaveNumber >= 2);
        Assert.True(spawner.currentWaveNumber >= 2);
        Assert.Equal(7, t.Engine.Protected.GetInt("BestWave"));
        // A whole wave has been killed by now, yet the counter still reads 0 because nothing was
        // added to it.
        Assert.Equal(0, t.Engine.Protected.GetInt("TotalEnemyDie"));
        Assert.Equal(0, t.Engine.Protected.GetInt("BestScore"));
    }

    [Fact]
    public void The_touch_layouts_reload_button_is_held_while_pressed_and_reloads_the_gun()
    {
        var t = Open(SceneNames.FScene);
        var e = t.Engine;
        t.Seconds(1f);
        var gun = e.FindObjectOfType<Game.Player.GunControl>()!.equippedGun!;
        // With one round left, an empty magazine cannot be what starts the reload.
        gun.projectileRemainingInMag = 1;

        var button = e.FindObjectOfType<Game.Player.Joybutton>()!;
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = button.GetComponentInParent<Canvas>()!;
        float w = e.Render.ScreenWidth, h = e.Render.ScreenHeight, scale = canvas.ScaleFor(w, h);
        var centre = rect.GetCanvasRect(canvas.SizeFor(w, h)).Center;
        // Canvas units times the scale give pixels, and y is flipped because the two spaces count
        // it from opposite edges. With scale 2 and a height of 720, a centre of (100, 50) becomes
        // (200, 620).
        var at = new Vector2(centre.X * scale, h - centre.Y * scale);
        // Settles first that the button is the topmost thing at this point, so a later failure
        // concerns the press and not the place.
        Assert.Same(button.SceneObject, e.UIEvents.RaycastAt(at));

        e.Input.MousePosition = at;
        e.Input.SetMouseButton(MouseButton.Left, true);
        t.Frames(1);
        Assert.True(button.Pressed);
        Assert.False(e.FindObjectOfType<Game.Player.PlayerG>()!.IsTriggerHeld); // the aim stick under it never saw the press
        e.Input.SetMouseButton(MouseButton.Left, false);
        t.Frames(1);
        Assert.False(button.Pressed);
        Assert.True(gun.isReloading);
    }

    [Theory]
    [InlineData("FSceneHard", false)]
    [InlineData("FSceneInfinity", false)]
    [InlineData("FSceneTutorial", true)]
    [InlineData("CreativeMode", true)]
    public void Every_mode_pauses_by_Cancel_and_a_page_over_frozen_time_stays_frozen_after_resume(string scene, bool page)
    {
        var t = Open(scene);
        var e = t.Engine;
        Assert.NotNull(e.FindObjectOfType<Menu>());
        Assert.NotNull(e.FindObjectOfType<StartGameIndicate>());
        var pause = e.FindObjectOfType<PauseManager>()!;
        t.Seconds(3f); // past the countdown (which waits for the page in the tutorial and creative mode)
        Assert.Equal(page ? 0f : 1f, e.Time.TimeScale);

        e.Input.SetKey(Key.Escape, true);
        t.Frames(1);
        e.Input.SetKey(Key.Escape, false);
        t.Frames(1);
        Assert.True(PauseManager.IsPaused);
        Assert.Equal(0f, e.Time.TimeScale);
        // Resume has to bring back the scale that pausing found, not simply 1: a plain mode goes
        // 1, 0, 1, while one with an open page stays at 0 throughout.
        pause.Resume();
        t.Frames(2);
        Assert.False(PauseManager.IsPaused);
        Assert.Equal(page ? 0f : 1f, e.Time.TimeScale);
        Assert.True(t.NoExceptionsLogged);
    }
}
