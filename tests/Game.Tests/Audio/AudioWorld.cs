/*
 * Provides the audio tests with an engine, a set of synthetic clips and scenes that each
 * instantiate the same manager template. The constructor only registers the scenes, so a test can
 * still change settings before Load creates the manager. After that, the helpers read the live
 * manager and the recorder.
 */
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Scenes;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Audio;

/// <summary>
/// A headless game with the six scenes, each holding the audio manager made from short test clips, and the
/// recorder as the audio output.
/// </summary>
internal sealed class AudioWorld
{
    public static readonly string[] AllScenes =
        [SceneNames.Menu, SceneNames.FScene, SceneNames.FSceneHard, SceneNames.FSceneInfinity, SceneNames.FSceneTutorial, SceneNames.CreativeMode];

    public readonly TestEngine T = new();
    public readonly AudioClip Menu = Clip("menu", 8f);
    public readonly AudioClip Main = Clip("main", 6f);
    public readonly AudioClip Main23 = Clip("main23", 7f);
    public readonly AudioClip[] Impacts = [Clip("impact a", 0.2f), Clip("impact b", 0.2f), Clip("impact c", 0.2f)];
    public readonly AudioClip Shell = Clip("shell", 0.3f);

    public GameEngine Engine => T.Engine;
    public RecordingAudioOutput Rec => Engine.Audio.Recorder!;
    /// <summary>
    /// Null until a scene has been loaded. It reads the class-wide instance, so after a second
    /// world has loaded a scene, the first one sees that world's manager.
    /// </summary>
    public AudioManager Manager => AudioManager.instance!;

    public AudioWorld(int seed = 1)
    {
        // Clears the manager left by an earlier test, so that this world's first load creates its
        // own.
        GameStatics.ResetAll();
        Engine.Reseed(seed);
        var template = AudioTemplates.Manager(
            () => [new SoundGroup(SoundNames.Impacts, Impacts), new SoundGroup(SoundNames.ShellSound, [Shell])],
            Menu, Main, Main23);
        foreach (var scene in AllScenes)
        {
            var name = scene;
            // The recipe runs on each load, so each load brings another copy of the manager. The
            // content object lets tests verify that the scene was really built.
            Engine.Scenes.Register(name, e =>
            {
                e.Instantiate(template);
                e.CreateObject(name + " content");
            });
        }
    }

    public static AudioClip Clip(string name, float seconds, int rate = 8000)
    {
        // The length in samples sets the clip's duration: 0.1 s at 8000 per second gives 800
        // samples. They hold a sine at half amplitude, so the clip is not silent.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return new AudioClip(name, s, 1, rate);
    }

    /// <summary>Loads a scene now (between frames), as the end of a frame would.</summary>
    public void Load(string scene) => Engine.Scenes.LoadNow(scene);

    /// <summary>
    /// Returns a new list in starting order. Later voices do not appear in it, so call it again
    /// after time has passed.
    /// </summary>
    public List<PlayedSound> VoicesOf(AudioClip clip) => Rec.Played.FindAll(v => v.Clip == clip);

    /// <summary>
    /// Looked up on each access, and the index flips with each track change. Keep the result in a
    /// local to follow one source through a crossfade.
    /// </summary>
    public AudioSource Active => Manager.musicSources[Manager.ActiveMusicSourceIndex];
    public AudioSource Inactive => Manager.musicSources[1 - Manager.ActiveMusicSourceIndex];
}
