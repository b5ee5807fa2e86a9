/*
 * Builds the levels scene with FSceneBuilder in a headless engine and plays it through its guns,
 * enemies, player health and restart button. One test fires the player's gun and compares the
 * magazine text; the other runs from wave 1 through wave 2, a death and a restart. Both register
 * the scene before loading it, then step the engine so that the HUD can catch up with the game
 * before it is read.
 */
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Fixtures;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Hud;

/// <summary>The levels scene as the game builds it, HUD included: a whole game, headless.</summary>
public class FSceneHudTests : PlaySceneTests
{

    [Fact]
    public void The_magazine_on_the_hud_follows_the_players_gun_in_the_frame_of_the_shot()
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register(SceneNames.FScene, FSceneBuilder.Build);
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        t.Seconds(3.5f); // the start countdown holds the guns still, then a second of play
        var ui = t.Engine.FindObjectOfType<GameUI>()!;
        var guns = new List<Player.Gun>();
        t.Engine.FindObjectsOfType(guns);
        // Enemies carry guns as well, so the search result is filtered down to the player's.
        var gun = guns.Find(g => !g.IsEnemyGun)!;
        Assert.Equal(gun.HowProjectile, ui.HowProjectileText!.Text);
        // Kept from before the shot: the texts must differ afterwards, or the last comparison
        // would also pass for a gun that never fired.
        string full = gun.HowProjectile;
        gun.Shoot();
        t.Frames(1);
        Assert.NotEqual(full, gun.HowProjectile);
        Assert.Equal(gun.HowProjectile, ui.HowProjectileText.Text);
    }

    [Fact]
    public void Waves_advance_with_the_banner_and_a_death_fades_to_a_panel_that_restarts_the_scene()
    {
        var t = new TestEngine();
        int builds = 0;
        t.Engine.Scenes.Register(SceneNames.FScene, e =>
        {
            // Counts the loads: 1 after LoadNow, 2 once the restart has gone through.
            builds++;
            FSceneBuilder.Build(e);
        });
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        t.Frames(1);

        var ui = t.Engine.FindObjectOfType<GameUI>()!;
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        Assert.Equal(ScoreKeeper.FixedStep, t.Engine.Time.FixedDeltaTime);
        Assert.Equal("- Wave Number One -", ui.newWaveTitle!.Text);
        Assert.Equal("Enemies: " + spawner.waves[0].enemyCount, ui.newWaveEnemyCount!.Text);
        Assert.Same(ui, spawner.WaveNumbersText!.GetComponentInParent<GameUI>()); // the top bar's
        Assert.Equal("Wave: 1", spawner.WaveNumbersText!.Text);
        Assert.Equal("Health: 5", ui.HowHealth!.Text);

        // Kill whatever comes until wave 2 begins; the count on the HUD follows the spawner.
        var enemies = new List<Enemy>();
        // The limit of 120 seconds lets a stuck wave fail at the assertion below instead of
        // looping without end. The count is compared before the kills, because they change the
        // spawner's number ahead of the HUD's next update.
        for (int second = 0; second < 120 && spawner.currentWaveNumber < 2; second++)
        {
            t.Seconds(1f);
            Assert.Equal(spawner.enemyRemainingAlive.ToString(), ui.HowEnemyKill!.Text);
            enemies.Clear();
            t.Engine.FindObjectsOfType(enemies);
            foreach (var e in enemies) e.TakeDamage(1000f);
        }
        Assert.Equal(2, spawner.currentWaveNumber);
        Assert.Equal("- Wave Number Two -", ui.newWaveTitle.Text);
        Assert.True(ui.IsTaskRunning(GameUI.BannerTask));
        // Wave 2 may have begun up to a second ago, so the banner is now 0.5 to 1.5 s into its
        // slide. It is held from about 0.2 s to beyond 1.8 s, so either end finds it fully shown.
        t.Seconds(0.5f);
        Assert.Equal(GameUI.BannerShownY, ui.newWaveBanner!.AnchoredPosition.Y);

        // The stand-in player dies: fade, panel, the spawner's wave on it.
        t.Engine.FindWithTag("Ground")!.GetComponent<LivingEntity>()!.TakeDamage(1000f);
        // Longer than the one-second fade, so the alpha must have reached exactly 1.
        t.Seconds(1.2f);
        Assert.True(ui.gameOverUI!.ActiveInHierarchy);
        Assert.Equal(1f, ui.displayPlane!.Color.A);
        Assert.Equal("Wave: 2", spawner.GameOverWaveNumbersText!.Text);
        Assert.Equal(0f, ui.healthBar!.Scale.X);

        ui.gameOverUI.GetComponent<GameOverPanel>()!.restartButton!.Press();
        t.Frames(1);
        Assert.Equal(2, builds);
        Assert.True(ui.IsDestroyed);
        // The reload destroyed the first HUD, so the new one is looked up again rather than read
        // through the old reference.
        var again = t.Engine.FindObjectOfType<GameUI>()!;
        Assert.False(again.gameOverUI!.ActiveSelf);
        t.Seconds(1f);
        Assert.Equal("Wave: 1", t.Engine.FindObjectOfType<Spawner>()!.WaveNumbersText!.Text);

        Assert.True(t.NoExceptionsLogged);
        // Stricter than the check above: a mere warning during the whole game fails the test too.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
    }
}
