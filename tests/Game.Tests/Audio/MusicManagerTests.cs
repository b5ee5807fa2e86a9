/*
 * Checks which track the MusicManager picks for each scene, when it starts and how it is faded in
 * and repeated. The tests load scenes through AudioWorld, step game time and then inspect the
 * recorder's voices and the manager's two music sources. A scene change schedules its theme 0.4 s
 * later, a 1.5 s crossfade moves it to the other source, and a play scene's theme is repeated once
 * its length has passed. The waits in the tests are chosen around these times, so changing a delay
 * or a clip length means checking them again.
 */
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Audio;

public sealed class MusicManagerTests
{
    private const int FramesPerSecond = 60;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheFirstTrackIsTheMenuThemeWhateverTheSceneAndIsNotReplayed(string scene)
    {
        var w = new AudioWorld();
        w.Load(scene);
        w.T.Frames(1);
        var voice = Assert.Single(w.Rec.Played);
        Assert.Same(w.Menu, voice.Clip);
        Assert.Same(w.Manager.musicSources[1], w.Active); // the first play switches from source 0 to source 1
        // Waits 11 s for an 8 s clip, so a replay scheduled for the end of the track would have
        // been recorded by then.
        w.T.Seconds(w.Menu.Length + 3f);
        Assert.Single(w.Rec.Played);
        Assert.False(w.Active.IsPlaying);
    }

    public static TheoryData<string> Scenes => new(AudioWorld.AllScenes);

    [Fact]
    public void GoingToTheLevelsStartsTheirTheme04sLaterFadedInOver15s()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        // Longer than the opening crossfade, so the menu source is at full volume before the next
        // change begins.
        w.T.Seconds(3f);
        var menuSource = w.Active;
        Assert.Equal(1f, menuSource.Volume);

        w.Load(SceneNames.FScene);
        float loadedAt = w.Engine.Time.Time;
        // The 0.4 s delay takes 24 frames. After 23 nothing may play; after 25 the theme must have
        // started, whichever way the float sum rounds.
        w.T.Frames(23); // 0.383 s
        Assert.Empty(w.VoicesOf(w.Main));
        w.T.Frames(2);
        var main = Assert.Single(w.VoicesOf(w.Main));
        // The start falls on a frame, so it can come up to one frame late; the extra half frame
        // absorbs rounding.
        Assert.InRange(main.StartTime - loadedAt, 0.4f, 0.4f + 1.5f / FramesPerSecond);
        var mainSource = w.Active;
        Assert.NotSame(menuSource, mainSource);
        Assert.Same(w.Main, mainSource.Clip);

        // p grows by 2·dt/3 per frame: halfway after 45 frames, complete after 90 (1.5 s).
        w.T.Frames(44);
        Assert.Equal(0.5f, mainSource.Volume, 1);
        Assert.Equal(0.5f, menuSource.Volume, 1);
        // The two volumes are mirror images, p and 1 - p, so their sum stays at 1 even if the
        // halfway point is a frame off.
        Assert.Equal(1f, mainSource.Volume + menuSource.Volume, 4);
        Assert.True(menuSource.IsPlaying, "the old track keeps playing while it fades out");
        w.T.Frames(46);
        Assert.Equal(1f, mainSource.Volume);
        Assert.Equal(0f, menuSource.Volume);
        // The fade's task must end by itself; otherwise it would go on setting the volumes after
        // the change is complete.
        Assert.False(w.Manager.IsTaskRunning(AudioManager.CrossfadeTask));
        Assert.Equal(0f, w.VoicesOf(w.Menu)[0].Volume);
        Assert.Equal(1f, w.VoicesOf(w.Main)[0].Volume);
    }

    [Fact]
    public void MusicChangesStandStillAtTimeScaleZero()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(3f);
        w.Load(SceneNames.FScene);
        w.Engine.Time.TimeScale = 0f;
        // Five times the start delay in real time, but no game time passes, so the theme stays
        // pending.
        w.T.Seconds(2f);
        Assert.Empty(w.VoicesOf(w.Main));

        w.Engine.Time.TimeScale = 1f;
        // Game time runs again, and 0.45 s is just enough for the 0.4 s delay to elapse.
        w.T.Seconds(0.45f);
        Assert.Single(w.VoicesOf(w.Main));
        w.T.Frames(10);
        // After some ten frames at 1/90 each the volume is slightly above 0.1, which puts the
        // second pause in the middle of the fade.
        float frozen = w.Active.Volume;
        Assert.InRange(frozen, 0.05f, 0.5f);
        w.Engine.Time.TimeScale = 0f;
        w.T.Seconds(2f);
        Assert.Equal(frozen, w.Active.Volume);
        Assert.True(w.Active.IsPlaying, "the track itself plays on in real time");
    }

    [Fact]
    public void ReloadingTheSameSceneNeitherRestartsNorReschedulesTheMusic()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.FScene);
        // Remembered as the zero point of the theme's schedule, which the reload below must not
        // move.
        float loadedAt = w.Engine.Time.Time;
        w.T.Seconds(2f);
        Assert.Single(w.VoicesOf(w.Main));

        w.Load(SceneNames.FScene);
        w.T.Seconds(1f);
        Assert.Single(w.VoicesOf(w.Main));

        // The replay is still due one track length after the first start, not after the reload.
        w.T.Seconds(loadedAt + 0.4f + w.Main.Length - w.Engine.Time.Time + 0.05f);
        var voices = w.VoicesOf(w.Main);
        Assert.Equal(2, voices.Count);
        Assert.InRange(voices[1].StartTime - voices[0].StartTime, w.Main.Length, w.Main.Length + 1.5f / FramesPerSecond);
    }

    [Fact]
    public void FromSurvivalToInfinityTheSameThemeRestartsFromTheBeginningWithACrossfade()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.FSceneHard);
        w.T.Seconds(3f);
        var first = w.Active;
        Assert.Same(w.Main23, first.Clip);
        // Loaded 3 s ago and started 0.4 s after that, so the track is about 2.6 s in.
        Assert.InRange(first.Time, 2.5f, 2.65f);

        w.Load(SceneNames.FSceneInfinity);
        w.T.Seconds(0.45f);
        var voices = w.VoicesOf(w.Main23);
        Assert.Equal(2, voices.Count);
        // The recording is the same for both scenes, yet the first voice has to go on while it
        // fades, so the restart needs the second source and cannot rewind the first.
        Assert.False(voices[0].Stopped);
        var second = w.Active;
        Assert.NotSame(first, second);
        Assert.Same(w.Main23, second.Clip);
        Assert.InRange(second.Time, 0f, 0.06f);
        // At most 0.05 s of the 1.5 s fade has passed, which is about 0.03 of full volume.
        Assert.True(second.Volume < 0.1f && first.Volume > 0.9f, "the crossfade has just begun");
        w.T.Seconds(1.6f);
        Assert.Equal(1f, second.Volume);
        Assert.Equal(0f, first.Volume);
    }

    [Theory]
    [InlineData(SceneNames.FScene, "main")]
    [InlineData(SceneNames.FSceneHard, "main23")]
    [InlineData(SceneNames.FSceneInfinity, "main23")]
    [InlineData(SceneNames.CreativeMode, "main23")]
    public void EachPlaySceneHasItsThemeReplayedWhenItEndsOnAlternatingSources(string scene, string clip)
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(scene);
        // Past the 0.4 s delay by 0.1 s. Each wait of one track length below therefore ends about
        // 0.1 s after the next replay begins.
        w.T.Seconds(0.5f);
        var theme = w.Active.Clip!;
        Assert.Equal(clip, theme.Name);
        int source = w.Manager.ActiveMusicSourceIndex;
        w.T.Seconds(theme.Length);
        Assert.Equal(2, w.VoicesOf(theme).Count);
        // With two sources, 1 - source is the other one, and after the second replay the index is
        // back where it began.
        Assert.Equal(1 - source, w.Manager.ActiveMusicSourceIndex);
        w.T.Seconds(theme.Length);
        Assert.Equal(3, w.VoicesOf(theme).Count);
        Assert.Equal(source, w.Manager.ActiveMusicSourceIndex);
    }

    [Fact]
    public void TheMenuThemeComesBackWhenTheMenuIsLoadedAgain()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.FScene);
        w.T.Seconds(3f);
        w.Load(SceneNames.Menu);
        w.T.Seconds(0.5f);
        // One voice from the first load and one from the return. The second follows the level's
        // theme, so it is a new start and not the old voice resumed.
        Assert.Equal(2, w.VoicesOf(w.Menu).Count);
        Assert.Same(w.Menu, w.Active.Clip);
    }

    [Fact]
    public void OnlyTheLastOfQuickSceneChangesGetsItsMusic()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.FScene);
        // Shorter than the 0.4 s delay, so the first level's theme is still pending when the next
        // scene replaces it.
        w.T.Seconds(0.2f);
        w.Load(SceneNames.FSceneHard);
        w.T.Seconds(2f);
        Assert.Empty(w.VoicesOf(w.Main));
        Assert.Single(w.VoicesOf(w.Main23));
    }

    [Fact]
    public void ASceneWithoutATrackKeepsTheMusicThatPlays()
    {
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.FScene);
        // The theme has played for about 1.6 s here and for 3.6 s at the end. Its 6 s length is
        // not reached, so a regular replay cannot disturb the count.
        w.T.Seconds(2f);
        int voices = w.Rec.TotalStarted;
        w.Load(SceneNames.FSceneTutorial);
        w.T.Seconds(2f);
        Assert.Equal(voices, w.Rec.TotalStarted);
        Assert.True(w.Active.IsPlaying);
        Assert.Same(w.Main, w.Active.Clip);
        // The scene is recorded even though it has no track, so what stays unchanged is the music
        // and not the manager's view of the current scene.
        Assert.Equal(SceneNames.FSceneTutorial, w.Manager.GetComponent<MusicManager>()!.SceneName);
    }

    [Fact]
    public void TheSceneTheAppStartsInIsNotSeenSoItsFirstReloadCountsAsAChange()
    {
        // The music manager subscribes to scene loads before its first frame, after the first scene has loaded.
        var w = new AudioWorld();
        w.Load(SceneNames.Menu);
        w.T.Seconds(1f);
        w.Load(SceneNames.Menu);
        w.T.Seconds(0.5f);
        // Only about 1.5 s of the 8 s theme have passed, so the second voice comes from the reload
        // and not from a replay.
        Assert.Equal(2, w.VoicesOf(w.Menu).Count);
        w.Load(SceneNames.Menu);
        w.T.Seconds(0.5f);
        // The previous load has made the menu the known scene, so loading it once more is no
        // change and starts nothing.
        Assert.Equal(2, w.VoicesOf(w.Menu).Count);
    }
}
