using System.Diagnostics;
using TileArena.Engine;
using TileArena.Game.Audio.Synthesis;

namespace TileArena.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised by our own code from a seed: the effect groups of the sound library, the
/// guns' shot and reload clips, enemy voices, pickups, countdown, reward, button click, blast, and the three music
/// themes. Effects are made at once; the themes are long, so each is made on first use, and
/// <see cref="PrepareMusicInBackground"/> makes them ahead on a worker thread (menu theme first).
/// The same seed gives the same samples.
/// </summary>
public sealed class SoundBank
{
    public const int DefaultSeed = 7351;
    public const int SampleRate = Synth.Rate;

    private static readonly object SharedGate = new();
    private static SoundBank? shared;

    private readonly Dictionary<string, AudioClip[]> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly int seed;
    private readonly object musicGate = new();
    private Task? musicTask;

    /// <summary>The bank every scene uses; made on first use, its music prepared in the background.</summary>
    public static SoundBank Shared
    {
        get
        {
            lock (SharedGate)
            {
                if (shared == null)
                {
                    shared = new SoundBank(DefaultSeed);
                    shared.PrepareMusicInBackground();
                }
                return shared;
            }
        }
    }

    public AudioClip MenuTheme { get; }
    public AudioClip MainTheme { get; }
    public AudioClip MainTheme23 { get; }

    /// <summary>How long making the effects took (wall clock).</summary>
    public TimeSpan EffectsBuildTime { get; }
    public int EffectCount => clips.Count + CountGroupClips();

    public SoundBank(int seed = DefaultSeed)
    {
        this.seed = seed;
        var watch = Stopwatch.StartNew();
        BuildEffects();
        EffectsBuildTime = watch.Elapsed;
        MenuTheme = Theme(SoundNames.MenuTheme, Themes.MenuBpm, Themes.MenuBars, Themes.Menu);
        MainTheme = Theme(SoundNames.MainTheme, Themes.LevelsBpm, Themes.LevelsBars, Themes.Levels);
        MainTheme23 = Theme(SoundNames.MainTheme23, Themes.ModesBpm, Themes.ModesBars, Themes.Modes);
    }

    /// <summary>The clips of a library group; empty for an unknown name.</summary>
    public AudioClip[] Group(string name) => name != null && groups.TryGetValue(name, out var g) ? g : [];

    /// <summary>A single clip by name (see <see cref="SoundNames"/>), or null.</summary>
    public AudioClip? Clip(string name) => name != null && clips.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<string> GroupNames => groups.Keys;
    public IEnumerable<string> ClipNames => clips.Keys;

    /// <summary>Shot of the gun with selection index 0..6, or null.</summary>
    public AudioClip? GunShot(int gunIndex) =>
        (uint)gunIndex < (uint)SoundNames.Guns.Length ? Clip(SoundNames.GunShot(SoundNames.Guns[gunIndex])) : null;

    public AudioClip? GunReload(int gunIndex) =>
        (uint)gunIndex < (uint)SoundNames.Guns.Length ? Clip(SoundNames.GunReload(SoundNames.Guns[gunIndex])) : null;

    /// <summary>Fresh library records of every group, in the library's order.</summary>
    public List<SoundGroup> CreateLibraryGroups()
    {
        var list = new List<SoundGroup>(SoundNames.Groups.Length);
        foreach (var name in SoundNames.Groups) list.Add(new SoundGroup(name, Group(name)));
        return list;
    }

    /// <summary>Starts making the three themes on a worker thread, menu theme first. Safe to call more than once.</summary>
    public Task PrepareMusicInBackground()
    {
        lock (musicGate)
        {
            musicTask ??= Task.Run(() =>
            {
                MenuTheme.EnsureLoaded();
                MainTheme.EnsureLoaded();
                MainTheme23.EnsureLoaded();
            });
            return musicTask;
        }
    }

    // ------------------------------------------------------------------ building

    private SynthRandom Rng(string name) => new(seed ^ (int)Fnv(name));

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) { h ^= ch; h *= 16777619; }
        return h;
    }

    private AudioClip Theme(string name, float bpm, int bars, Func<int, float[]> compose)
    {
        int themeSeed = seed ^ (int)Fnv(name);
        return new AudioClip(name, 2, SampleRate, MusicMixer.FrameCount(bpm, bars), () => compose(themeSeed));
    }

    private void BuildEffects()
    {
        // Every sound has its own random stream (named after it), so sounds are independent of each other
        // and can be made in parallel with the same result.
        var jobs = new List<(string Group, string Name, Func<SynthRandom, float[]> Make)>(64);
        void Variants(string group, int count, Func<SynthRandom, int, float[]> make)
        {
            for (int i = 0; i < count; i++)
            {
                int k = i;
                jobs.Add((group, $"{group} {i + 1}", r => make(r, k)));
            }
        }
        Variants(SoundNames.Impacts, 4, (r, _) => EffectSounds.Impact(r));
        Variants(SoundNames.EnemyDeath, 3, (r, _) => EffectSounds.EnemyDeath(r));
        Variants(SoundNames.EnemyAttack, 3, (r, _) => EffectSounds.EnemyAttack(r));
        Variants(SoundNames.PlayerDeath, 2, (r, _) => EffectSounds.PlayerDeath(r));
        Variants(SoundNames.LevelComplite, 1, (r, _) => EffectSounds.LevelComplete(r));
        Variants(SoundNames.ShellSound, 4, (r, _) => EffectSounds.Shell(r));
        Variants(SoundNames.HitWall, 4, (r, k) => EffectSounds.HitWall(r, ricochet: k % 2 == 1));
        for (int g = 0; g < SoundNames.Guns.Length; g++)
        {
            int gun = g;
            jobs.Add(("", SoundNames.GunShot(SoundNames.Guns[g]), r => GunSounds.ShotSound(gun, r)));
            jobs.Add(("", SoundNames.GunReload(SoundNames.Guns[g]), r => GunSounds.ReloadSound(gun, r)));
        }
        for (int v = 0; v < SoundNames.EnemyVoiceCount; v++)
        {
            int kind = v;
            jobs.Add(("", SoundNames.EnemyVoice(v), r => EffectSounds.EnemyVoice(r, kind)));
        }
        jobs.Add(("", SoundNames.Coin, EffectSounds.Coin));
        jobs.Add(("", SoundNames.Heart, EffectSounds.Heart));
        jobs.Add(("", SoundNames.Countdown, EffectSounds.CountdownBeep));
        jobs.Add(("", SoundNames.CountdownStart, EffectSounds.CountdownStart));
        jobs.Add(("", SoundNames.Reward, EffectSounds.Reward));
        jobs.Add(("", SoundNames.ButtonClick, EffectSounds.ButtonClick));
        jobs.Add(("", SoundNames.Blast, EffectSounds.Blast));

        var made = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var job = jobs[i];
            made[i] = new AudioClip(job.Name, job.Make(Rng(job.Name)), 1, SampleRate);
        });

        for (int i = 0; i < jobs.Count; i++)
        {
            var (group, _, _) = jobs[i];
            if (group.Length == 0) { clips[made[i].Name] = made[i]; continue; }
            groups[group] = groups.TryGetValue(group, out var list) ? [.. list, made[i]] : [made[i]];
        }
    }

    private int CountGroupClips()
    {
        int n = 0;
        foreach (var g in groups.Values) n += g.Length;
        return n;
    }
}
