using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Audio;

/// <summary>
/// The one sound player of the app: every effect and all music go through it. It lives on one object that survives
/// scene loads (with its <see cref="SoundLibrary"/> and <see cref="MusicManager"/>); a copy met in a later scene
/// destroys itself. Holds the master, effects and music levels, stored in the settings.
/// </summary>
public sealed class AudioManager : Component
{
    public enum AudioChannel { Master = 0, Sfx = 1, Music = 2 }

    /// <summary>Sources for sounds at points made when the manager starts (a heavy fight keeps about this many busy).</summary>
    public const int TemporarySourcesAhead = 24;

    public const string MasterVolumeKey = "masterVolume";
    public const string SfxVolumeKey = "sfxVolume";
    /// <summary>The music level is stored under this key.</summary>
    public const string MusicVolumeKey = "soundVolume";
    public const string CrossfadeTask = "AnimatedMusicCrossfade";

    private static AudioManager? current;

    /// <summary>The single live manager, or null.</summary>
    public static AudioManager? instance => current != null && !current.IsDestroyed ? current : null;

    /// <summary>Forgets the class-wide manager (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => current = null;

    public float masterVolumePercent { get; private set; } = 1f;
    public float sfxVolumePercent { get; private set; } = 1f;
    public float musicVolumePercent { get; private set; } = 1f;

    public AudioSource? sfx2DSource;
    public AudioSource[] musicSources = [];
    public int ActiveMusicSourceIndex;
    public SoundLibrary? library;

    /// <summary>Level effects play at.</summary>
    public float EffectsLevel => sfxVolumePercent * masterVolumePercent;
    /// <summary>Level music plays at.</summary>
    public float MusicLevel => musicVolumePercent * masterVolumePercent;

    protected override void Awake()
    {
        var live = instance;
        // A manager left behind by another engine (tests run several) is not this game's live manager.
        if (live != null && live != this && live.Engine == Engine)
        {
            Engine.DestroyImmediate(SceneObject);
            return;
        }
        current = this;
        SceneObject.SurviveSceneLoads = true;
        library = GetComponent<SoundLibrary>();

        musicSources = new AudioSource[2];
        for (int i = 0; i < 2; i++)
        {
            var obj = Engine.CreateObject("Music source " + (i + 1), Transform);
            musicSources[i] = obj.AddComponent<AudioSource>();
        }
        sfx2DSource = Engine.CreateObject("2DsfxSource", Transform).AddComponent<AudioSource>();
        // Sounds at points overlap in a fight (shots, casings, hits, bursts): their sources wait made ahead.
        Engine.Audio.PrewarmTemporary(TemporarySourcesAhead);

        masterVolumePercent = Level(MasterVolumeKey);
        sfxVolumePercent = Level(SfxVolumeKey);
        musicVolumePercent = Level(MusicVolumeKey);
    }

    private float Level(string key)
    {
        float v = Settings.GetFloat(key, 1f);
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Log.Warning($"Audio level '{key}' = {v} is out of range; using {Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f)}.");
        return Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
    }

    /// <summary>Sets one level, applies it to the music now and stores all three levels at once.</summary>
    public void SetVolume(float volumePercent, AudioChannel channel)
    {
        float v = float.IsFinite(volumePercent) ? Math.Clamp(volumePercent, 0f, 1f) : 1f;
        switch (channel)
        {
            case AudioChannel.Music: musicVolumePercent = v; break;
            case AudioChannel.Sfx: sfxVolumePercent = v; break;
            case AudioChannel.Master: masterVolumePercent = v; break;
        }
        if (musicSources.Length == 2) musicSources[ActiveMusicSourceIndex].Volume = MusicLevel;
        Settings.SetFloat(MasterVolumeKey, masterVolumePercent);
        Settings.SetFloat(SfxVolumeKey, sfxVolumePercent);
        Settings.SetFloat(MusicVolumeKey, musicVolumePercent);
        Settings.Save();
    }

    /// <summary>Starts a track on the other music source and crossfades to it.</summary>
    public void PlayMusic(AudioClip? clip, float fadeDuration)
    {
        if (musicSources.Length != 2) return;
        ActiveMusicSourceIndex = 1 - ActiveMusicSourceIndex;
        var source = musicSources[ActiveMusicSourceIndex];
        source.Clip = clip;
        source.Volume = 0f; // the crossfade brings it up from silence this very frame
        source.Play();
        StopTask(CrossfadeTask);
        StartTask(CrossfadeTask, AnimatedMusicCrossfade(fadeDuration));
    }

    /// <summary>Plays a clip once at a world position, at the effects level. A null clip is ignored.</summary>
    public void PlaySound(AudioClip? clip, Vector3 position)
    {
        if (clip == null) return;
        Engine.Audio.PlayClipAtPoint(clip, position, EffectsLevel);
    }

    /// <summary>Plays a random clip of the named group once at a world position; an unknown name plays nothing.</summary>
    public void PlaySound(string soundName, Vector3 pos) => PlaySound(Library?.GetClipFromName(soundName), pos);

    /// <summary>Plays a random clip of the named group once, without position; an unknown name plays nothing.</summary>
    public void PlaySound2D(string soundName)
    {
        var clip = Library?.GetClipFromName(soundName);
        if (clip != null) sfx2DSource?.PlayOneShot(clip, EffectsLevel);
    }

    /// <summary>Plays a clip once, without position, at the effects level.</summary>
    public void PlayClip(AudioClip? AudioF)
    {
        if (AudioF != null) sfx2DSource?.PlayOneShot(AudioF, EffectsLevel);
    }

    /// <summary>Starts the given source (for interface events).</summary>
    public void PlaySongs(AudioSource? AudioF) => AudioF?.Play();

    private SoundLibrary? Library => library ??= GetComponent<SoundLibrary>();

    private IEnumerator<Wait> AnimatedMusicCrossfade(float duration)
    {
        float percent = 0f;
        while (percent < 1f)
        {
            float step = duration > 0f && float.IsFinite(duration) ? 2f * Time.DeltaTime / duration : 1f;
            percent += step;
            float level = MusicLevel;
            musicSources[ActiveMusicSourceIndex].Volume = MathX.Lerp(0f, level, percent);
            musicSources[1 - ActiveMusicSourceIndex].Volume = MathX.Lerp(level, 0f, percent);
            yield return Wait.Frame;
        }
    }
}
