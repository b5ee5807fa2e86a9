/*
 * Plays the showcase scene for 5.1 seconds on a test engine, then checks what the audio recorder
 * captured. The menu theme must head the list of played voices; shots are picked out of it by name
 * ending and casings by sound group.
 */
using TileArena.Game.Audio;
using TileArena.Game.Scenes;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Audio;

public sealed class ShowcaseAudioTests
{
    [Fact]
    public void TheShowcasePlaysTheMenuThemeAndFiresTheGunsInTurnWithTheirCasings()
    {
        GameStatics.ResetAll();
        var t = new TestEngine();
        GameScenes.RegisterAll(t.Engine);
        t.Engine.Scenes.LoadNow(SceneNames.Showcase);
        t.Seconds(5.1f);

        var played = t.Engine.Audio.Recorder!.Played;
        var bank = SoundBank.Shared;
        Assert.Same(bank.MenuTheme, played[0].Clip);
        Assert.False(played[0].Positional);

        var shots = played.FindAll(v => v.Name.EndsWith(" shot"));
        Assert.Equal(3, shots.Count); // every 1.5 s from the first frame
        Assert.Equal(new[] { bank.GunShot(0), bank.GunShot(1), bank.GunShot(2) }, shots.ConvertAll(v => v.Clip));
        foreach (var shot in shots)
        {
            Assert.True(shot.Positional);
            Assert.Equal(t.Engine.Audio.Attenuation(shot.Position), shot.StartVolume, 4);
            Assert.InRange(shot.StartVolume, 0.5f, 0.9f); // the camera is some 13 units away
        }
        var casings = played.FindAll(v => bank.Group(SoundNames.ShellSound).Contains(v.Clip));
        Assert.Equal(3, casings.Count);
        // The recorder's start times are stepped by frames, so up to one and a half frames at 60
        // per second are allowed: 0.489 to 0.514 s after the shot.
        Assert.InRange(casings[0].StartTime - shots[0].StartTime, 0.489f, 0.489f + 1.5f / 60f);
        Assert.True(t.NoExceptionsLogged);
    }
}
