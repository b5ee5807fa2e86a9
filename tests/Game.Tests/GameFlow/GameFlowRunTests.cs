/*
 * Drives the built menu and arena scenes through MenuWorld with key, pad and mouse input, one
 * frame down and one frame up per press. Each test opens a scene, steps the engine, and then
 * checks the focused control, the active scene and the time scale. The steps within a test build
 * on each other, since focus, pause state and clock carry over from one press to the next.
 */
using TileArena.Engine;
using TileArena.Game.Flow;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.GameFlow;

/// <summary>The whole round by keyboard and pad alone: menu, mode page, Levels, countdown, pause, resume, back to the menu.</summary>
public class GameFlowRunTests
{
    [Fact]
    public void Keys_reach_the_mode_page_and_start_Levels_which_pauses_resumes_and_returns_to_the_menu_by_the_pads_start_button()
    {
        using var w = new MenuWorld();
        var e = w.E;
        Assert.Equal(SceneNames.Menu, GameScenes.Default);
        w.Open(GameScenes.Default);
        Assert.Equal("Play", w.Focused);
        w.Key(Key.Down);                  // shows the focus and moves it
        Assert.Equal("Options", w.Focused);
        w.Key(Key.Up);
        Assert.Equal("Play", w.Focused);
        w.Key(Key.Enter);
        Assert.True(w.Menu.Manager.Mode!.ActiveSelf);
        Assert.Equal(SceneNames.FScene, w.Focused);
        w.Key(Key.Right);                 // the locked cards are skipped
        Assert.Equal(SceneNames.CreativeMode, w.Focused);
        // Left from the creative card lands on the tutorial, not back on the card that Right
        // started from, so this walk is not a simple there-and-back.
        w.Key(Key.Left);
        Assert.Equal(SceneNames.FSceneTutorial, w.Focused);
        w.Key(Key.Up);
        Assert.Equal(SceneNames.FScene, w.Focused);
        w.Key(Key.Enter);
        w.T.Frames(1);
        Assert.Equal(SceneNames.FScene, e.Scenes.ActiveSceneName);

        // The countdown holds the arena still, then play runs.
        var flow = e.FindObjectOfType<PauseManager>()!;
        Assert.Equal(0f, e.Time.TimeScale);
        w.T.Seconds(2.6f);
        Assert.Equal(1f, e.Time.TimeScale);

        w.Key(Key.Escape);
        Assert.True(PauseManager.IsPaused);
        Assert.Equal(0f, e.Time.TimeScale);
        var panel = e.Find("Pause Panel");
        Assert.NotNull(panel);
        w.T.Frames(2);
        Assert.Equal("Resume", w.Focused);
        // Frames still run during the next second, but at time scale 0 the game clock must not
        // advance at all, hence the exact comparison.
        float frozen = e.Time.Time;
        w.T.Seconds(1f);
        Assert.Equal(frozen, e.Time.Time);

        w.Pad(GamepadButton.DpadDown);    // the pad moves the focus too; back up and resume with south
        Assert.Equal("Restart", w.Focused);
        w.Pad(GamepadButton.DpadUp);
        w.Pad(GamepadButton.South);
        Assert.False(PauseManager.IsPaused);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.False(panel!.ActiveSelf);

        w.Pad(GamepadButton.Start);
        w.T.Frames(1);
        Assert.Equal(SceneNames.Menu, e.Scenes.ActiveSceneName);
        Assert.Equal(1f, e.Time.TimeScale);
        // Each load of the menu scene stores newly built parts in w.Menu, so this reads the new
        // manager and not the one used at the start.
        Assert.True(w.Menu.Manager.mainManuHolder!.ActiveSelf);
        Assert.NotNull(flow);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_pause_panels_menu_button_and_the_pads_start_button_during_the_countdown_bring_back_a_running_menu()
    {
        using var w = new MenuWorld();
        var e = w.E;
        w.Open(SceneNames.FScene);
        // Ten frames end well inside the countdown, so Start is pressed while time is still held
        // at 0 and leaving must bring the scale back to 1.
        w.T.Frames(10);
        Assert.Equal(0f, e.Time.TimeScale);
        w.Pad(GamepadButton.Start);
        w.T.Frames(1);
        Assert.Equal(SceneNames.Menu, e.Scenes.ActiveSceneName);
        Assert.Equal(1f, e.Time.TimeScale);

        w.Open(SceneNames.FScene);
        w.T.Seconds(2.6f);
        w.Key(Key.Escape);
        var toMenu = e.Find("Pause Panel")!.Transform.Find("Panel/Body/Menu")!.SceneObject.GetComponent<Button>()!;
        w.Click(toMenu);
        w.T.Frames(1);
        Assert.Equal(SceneNames.Menu, e.Scenes.ActiveSceneName);
        Assert.Equal(1f, e.Time.TimeScale);
        w.T.Seconds(1.2f);                 // the menu's own timers run
        Assert.Equal(SceneNames.Menu, e.Scenes.ActiveSceneName);
    }
}
