/*
 * Follows the menu's first-run path: the notice, the one-second wait, the load of the tutorial,
 * and the stored IsFirstRun flag that decides whether it happens again. Both tests reopen the menu
 * in the same world, so the flag carries over as it would between starts.
 */
using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.GameFlow;

public class FirstRunTests
{
    [Fact]
    public void The_first_start_shows_the_notice_and_opens_the_tutorial_a_second_later_then_never_again()
    {
        using var w = new MenuWorld(firstRun: true);
        w.Open();
        Assert.Equal(1, w.E.Settings.GetInt("IsFirstRun"));
        Assert.True(w.Menu.FirstRun.LoadTutorialText!.ActiveSelf);
        Assert.True(w.Menu.FirstRun.NewModeText!.ActiveSelf);
        w.T.Seconds(0.9f);
        Assert.Equal(SceneNames.Menu, w.E.Scenes.ActiveSceneName);
        // Together with the 0.9 s above this makes 1.05 s, just past the one-second wait.
        w.T.Seconds(0.15f);
        Assert.Equal(SceneNames.FSceneTutorial, w.E.Scenes.ActiveSceneName);
        Assert.Equal(0, w.E.Settings.GetInt("IsFirstRun"));

        w.Open();
        Assert.False(w.Menu.FirstRun.LoadTutorialText!.ActiveSelf);
        w.T.Seconds(2f);
        Assert.Equal(SceneNames.Menu, w.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Leaving_the_menu_within_the_second_drops_the_load_and_the_next_start_tries_again()
    {
        using var w = new MenuWorld(firstRun: true);
        w.Open();
        w.T.Seconds(0.5f);
        w.Menu.Manager.Play(SceneNames.FScene);
        // Well past the moment the tutorial would have loaded. The flag is still 1 because only
        // the tutorial's load clears it, so the next opening tries again.
        w.T.Seconds(2f);
        Assert.Equal(SceneNames.FScene, w.E.Scenes.ActiveSceneName);
        Assert.Equal(1, w.E.Settings.GetInt("IsFirstRun"));

        w.Open();
        w.T.Seconds(1.1f);
        Assert.Equal(SceneNames.FSceneTutorial, w.E.Scenes.ActiveSceneName);
    }
}
