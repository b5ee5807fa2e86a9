using TileArena.Engine;
using TileArena.Game.Audio;

namespace TileArena.Game.Scenes;

/// <summary>
/// The audio manager object every scene includes: <see cref="AudioManager"/>, its <see cref="SoundLibrary"/> filled
/// with the bank's effect groups and the <see cref="MusicManager"/> with the three themes. The first one made lives
/// for the whole run; the copies in later scenes remove themselves.
/// </summary>
public static class AudioTemplates
{
    private static Template<AudioManager>? shared;

    public static Template<AudioManager> Manager(SoundBank bank) =>
        Manager(bank.CreateLibraryGroups, bank.MenuTheme, bank.MainTheme, bank.MainTheme23);

    /// <summary>A manager with the given library groups (made fresh for every copy) and themes.</summary>
    public static Template<AudioManager> Manager(Func<List<SoundGroup>> groups, AudioClip? menuTheme, AudioClip? mainTheme, AudioClip? mainTheme23) =>
        new("AudioManager", engine =>
        {
            var obj = engine.CreateObject("AudioManager");
            var manager = obj.AddComponent<AudioManager>();
            var library = obj.AddComponent<SoundLibrary>();
            library.soundGroup = groups();
            var music = obj.AddComponent<MusicManager>();
            music.menuTheme = menuTheme;
            music.mainTheme = mainTheme;
            music.mainTheme23 = mainTheme23;
            return manager;
        });

    /// <summary>The manager template over the shared sound bank.</summary>
    public static Template<AudioManager> SharedManager => shared ??= Manager(SoundBank.Shared);

    /// <summary>Adds the audio manager to the scene being built (every scene builder calls this).</summary>
    public static void AddTo(GameEngine engine) => engine.Instantiate(SharedManager);
}
