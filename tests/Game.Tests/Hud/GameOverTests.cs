/*
 * Kills the player in a HudWorld and checks what follows: the panel's texts, the fade, the saved
 * totals and the restart. The panel takes its score from the text last drawn on the HUD, since
 * ScoreKeeper is back at 0 by then, so a kill needs a frame before the death to appear there.
 * Totals and records live in the engine's Protected store, which the tests seed through the before
 * callback.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Hud;

/// <summary>The player's death: fade, the game-over panel filled from the last shown texts, the Infinity total, restart.</summary>
public class GameOverTests
{
    [Theory]
    [InlineData(null, "Score: 9")]
    [InlineData("Rus", "Счёт: 9")]
    public void The_panel_shows_the_score_of_the_last_pass_although_the_keeper_has_reset_it(string? language, string line)
    {
        using var w = new HudWorld(language: language);
        w.Seconds(1f);
        w.Kill(); w.Kill(); w.Kill(); // 1 + 3 + 5
        // Draws the 9 on the HUD; the panel can only repeat what such a frame has written.
        w.Frames(1);
        Assert.Equal("9", w.Ui.scoreUI!.Text);
        Assert.False(w.Ui.gameOverUI!.ActiveSelf);

        w.KillPlayer();
        Assert.Equal(0, ScoreKeeper.score);
        Assert.Equal(line, w.Ui.gameOverScore!.Text);
        Assert.True(w.Ui.gameOverUI.ActiveInHierarchy);
        Assert.False(w.Ui.scoreUI.SceneObject.ActiveSelf);
        Assert.Equal(w.Hud.WaveText.Text, w.Hud.GameOverWaveText.Text);

        // Kills after the death score nothing.
        w.Kill();
        Assert.Equal(0, ScoreKeeper.score);
        // Two more frames would expose a panel that keeps refreshing itself from the keeper's 0.
        w.Frames(2);
        Assert.Equal(line, w.Ui.gameOverScore.Text);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void A_kill_in_the_frame_of_the_death_is_not_on_the_panel()
    {
        using var w = new HudWorld();
        w.Seconds(1f);
        w.Kill();
        // Puts the first kill on the HUD as 1. The second kill gets no frame before the death, so
        // the panel stays at 1 although the keeper had counted further.
        w.Frames(1);
        w.Seconds(1f);
        w.Kill();                 // not shown yet
        w.KillPlayer();
        Assert.Equal("Score: 1", w.Ui.gameOverScore!.Text);
    }

    [Fact]
    public void The_screen_fades_to_black_over_one_second_of_game_time()
    {
        using var w = new HudWorld(frameTime: 0.05f);
        w.Seconds(1f);
        var plane = w.Ui.displayPlane!;
        Assert.Equal(ColorRgba.Clear, plane.Color);

        w.KillPlayer();
        Assert.Equal(0f, plane.Color.R);
        // One frame of 0.05 s in a one-second fade gives an alpha of 0.05; the extra 0.001 allows
        // for rounding.
        Assert.InRange(plane.Color.A, 0f, 0.051f); // the task's first step runs at once
        // Nine frames of 0.05 s add 0.45 to a start between 0 and 0.05.
        w.Seconds(0.45f);
        Assert.InRange(plane.Color.A, 0.45f, 0.56f);

        w.Engine.Time.TimeScale = 0f;  // stands still
        float held = plane.Color.A;
        // Two seconds would finish a fade that ran on real time, so an unchanged alpha shows that
        // it follows the time scale.
        w.Seconds(2f);
        Assert.Equal(held, plane.Color.A);

        w.Engine.Time.TimeScale = 1f;
        // With the 0.45 s already played this makes at least 1.05 s, past the end: the colour must
        // land on exactly black and the task must be gone.
        w.Seconds(0.6f);
        Assert.Equal(new ColorRgba(0f, 0f, 0f, 1f), plane.Color);
        Assert.False(w.Ui.IsTaskRunning(GameUI.FadeTask));
    }

    [Theory]
    [InlineData(SceneNames.FSceneInfinity, "4", 14)]
    [InlineData(SceneNames.CreativeMode, "4", 10)]
    public void Infinity_and_creative_mode_show_the_enemy_line_and_only_Infinity_adds_its_kills_to_its_total(string scene, string enemyLine, int total)
    {
        // From a saved 10, four kills make 14 in Infinity, while the creative mode has to leave
        // the 10 untouched.
        using var w = new HudWorld(scene, before: e => e.Protected.SetInt("TotalEnemyDieInfinity1", 10));
        w.Frames(2);
        // Four kills; the alive count of an infinite wave is no kill count (it goes below zero), so it is set apart.
        for (int i = 0; i < 4; i++) w.Kill();
        w.Spawner.enemyRemainingAlive = 4;
        w.Frames(1);
        w.KillPlayer();
        Assert.Equal(enemyLine, w.Ui.GameOverEnemy!.Text);
        Assert.Equal(total, w.Engine.Protected.GetInt("TotalEnemyDieInfinity1"));
        Assert.Equal(total, (int)GameUI.totalMurdersInfinity);
        // The panel's lifetime lines count this game's kills (the creative mode counts none).
        Assert.Equal("Total enemies killed (Infinity Mode): " + total, w.TotalInfinityText.Text);
        Assert.Equal(scene == SceneNames.CreativeMode ? "Total enemies killed: 0" : "Total enemies killed: 4", w.TotalText.Text);
    }

    [Fact]
    public void The_levels_scene_has_no_enemy_line_and_leaves_the_Infinity_total_alone()
    {
        using var w = new HudWorld(SceneNames.FScene, before: e => e.Protected.SetInt("TotalEnemyDieInfinity1", 10));
        w.Frames(2);
        w.KillPlayer();
        // This scene has no such text at all, so the death must get through without it; the log
        // check below would show an exception on the way.
        Assert.Null(w.Ui.GameOverEnemy);
        Assert.Equal(10, w.Engine.Protected.GetInt("TotalEnemyDieInfinity1"));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_best_score_line_shows_the_record_at_start_and_a_new_one_at_game_over()
    {
        using var w = new HudWorld(language: "Rus", before: e => e.Protected.SetInt("BestScore", 2));
        Assert.Equal("Лучший счёт: 2", w.Keeper.BestScore!.Text);
        w.Seconds(1f);
        // Two quick kills are worth 1 + 3 = 4, which beats the record of 2. No frame follows, so
        // the record is saved by the kill itself.
        w.Kill(); w.Kill();
        Assert.Equal(4, w.Engine.Protected.GetInt("BestScore"));
        Assert.Equal("Лучший счёт: 2", w.Keeper.BestScore.Text); // not refreshed during play
        w.KillPlayer();
        Assert.Equal("Лучший счёт: 4", w.Keeper.BestScore.Text);
    }

    [Fact]
    public void The_restart_button_plays_the_scene_again_when_clicked()
    {
        using var w = new HudWorld();
        w.Engine.Render.ScreenWidth = 1920;
        w.Engine.Render.ScreenHeight = 1080;
        w.Seconds(1f);
        w.Kill();
        w.Frames(1);
        w.Engine.Time.TimeScale = 0.3f; // as if the death came during slow motion
        w.KillPlayer();
        w.Frames(1);
        // Held on to because w.Ui gives the new scene's HUD after the restart.
        var oldUi = w.Ui;
        Assert.Same(w.Hud.RestartButton.SceneObject, w.Engine.UIEvents.Selected);

        var at = w.WindowCentre(w.Hud.RestartButton.GetComponent<RectTransform>()!);
        // Makes sure nothing covers the button, so a failure further down points to the click or
        // the restart and not to the layout.
        Assert.Same(w.Hud.RestartButton.SceneObject, w.Engine.UIEvents.RaycastAt(at));
        w.Engine.Input.MousePosition = at;
        // Press and release get a frame each, so that the event system sees both and can make a
        // click of them.
        w.Engine.Input.SetMouseButton(MouseButton.Left, true);
        w.Frames(1);
        w.Engine.Input.SetMouseButton(MouseButton.Left, false);
        w.Frames(1);

        Assert.Equal(2, w.Builds);
        Assert.Equal(w.Scene, w.Engine.Scenes.ActiveSceneName);
        Assert.True(oldUi.IsDestroyed);
        Assert.NotSame(oldUi, w.Ui);
        // The restart has to undo the 0.3 set above, or the new game would begin in slow motion.
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Ui.gameOverUI!.ActiveSelf);

        // The new game counts from zero, and once per kill.
        w.Frames(2);
        // A listener left over from the first scene would count this kill a second time.
        w.Kill();
        Assert.Equal(1, ScoreKeeper.score);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Submit_on_the_game_over_panel_restarts_as_well()
    {
        using var w = new HudWorld();
        w.Frames(2);
        w.KillPlayer();
        // Gives the restart button the selection, as the click test checks, so that Enter has
        // something to submit.
        w.Frames(1);
        w.Engine.Input.SetKey(Key.Enter, true);
        w.Frames(1);
        w.Engine.Input.SetKey(Key.Enter, false);
        w.Frames(1);
        Assert.Equal(2, w.Builds);
    }
}
