using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Audio;

/// <summary>
/// Chooses the music for each scene: the menu theme first, then on every change of scene the scene's track 0.4 s
/// later, crossfaded in and replayed whenever it ends. A scene with no track of its own keeps what plays.
/// </summary>
public sealed class MusicManager : Component
{
    public const float FadeDuration = 3f;
    public const float SceneChangeDelay = 0.4f;

    public AudioClip? menuTheme;
    public AudioClip? mainTheme;
    public AudioClip? mainTheme23;

    private string sceneName = "";

    /// <summary>The last scene name seen (empty at start).</summary>
    public string SceneName => sceneName;

    protected override void Start()
    {
        var manager = AudioManager.instance;
        if (manager == null || manager.SceneObject != SceneObject) return; // a copy on its way out
        manager.PlayMusic(menuTheme, FadeDuration);
        Listen(Engine.Scenes.SceneLoaded, OnSceneLoaded);
    }

    private void OnSceneLoaded(string loaded)
    {
        var name = Engine.Scenes.ActiveSceneName;
        if (name == sceneName) return;
        sceneName = name;
        CancelInvoke(nameof(PlayMusic));
        Invoke(nameof(PlayMusic), SceneChangeDelay);
    }

    /// <summary>The track of a scene, or null for a scene that keeps the current music.</summary>
    public AudioClip? ClipFor(string scene) => scene switch
    {
        SceneNames.Menu => menuTheme,
        SceneNames.FScene => mainTheme,
        SceneNames.FSceneInfinity or SceneNames.FSceneHard or SceneNames.CreativeMode => mainTheme23,
        _ => null,
    };

    private void PlayMusic()
    {
        var clip = ClipFor(sceneName);
        if (clip == null) return;
        var manager = AudioManager.instance;
        if (manager == null) return;
        manager.PlayMusic(clip, FadeDuration);
        CancelInvoke(nameof(PlayMusic));
        Invoke(nameof(PlayMusic), clip.Length);
    }
}
