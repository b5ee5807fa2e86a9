/*
 * Checks the generated sound library by reading raw samples: level, offset, quiet ends, variety,
 * seamless looping and repeatability from a seed. Most tests read the shared bank; the seed test
 * builds two more banks to compare against it. Effects reach their theory as text keys that Find
 * turns back into clips, while Stats and AssertAllDiffer do the measuring and comparing.
 */
using TileArena.Engine;
using TileArena.Game.Audio;

namespace TileArena.Game.Tests.Audio;

public sealed class SoundBankTests
{
    private static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Yields one key per clip, so a failure names the exact sound. A group's variants become
    /// "Impacts#0", "Impacts#1" and so on; single clips keep their plain name. Find has to
    /// understand the same format.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var g in Bank.GroupNames) for (int i = 0; i < Bank.Group(g).Length; i++) data.Add(g + "#" + i);
        foreach (var c in Bank.ClipNames) data.Add(c);
        return data;
    }

    /// <summary>
    /// Reverses the keys of EffectNames: "HitWall#2" splits at the '#' into group "HitWall" and
    /// index 2, and a key without '#' is looked up as a single clip. A clip name containing '#'
    /// would therefore be misread as a group.
    /// </summary>
    private static AudioClip Find(string name)
    {
        int hash = name.IndexOf('#');
        return hash < 0 ? Bank.Clip(name)! : Bank.Group(name[..hash])[int.Parse(name[(hash + 1)..])];
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EveryEffectIsAudibleFiniteAndWithinFullScale(string name)
    {
        var clip = Find(name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05f, 3f);
        var s = Stats.Of(clip.Samples);
        Assert.True(s.Finite, "non-finite sample");
        Assert.InRange(s.Peak, 0.3f, 1f);
        Assert.True(s.Rms > 0.01f, $"rms {s.Rms}");
        // A mean away from zero is a constant offset, which wastes headroom and can click when
        // playback starts or stops.
        Assert.True(MathF.Abs(s.Mean) < 0.02f, $"offset {s.Mean}");
        // No click at either end.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void TheLibraryHasEveryNamedGroupAndVariantsWhereOneIsDrawnAtRandom()
    {
        foreach (var name in new[] { "Impacts", "EnemyDeath", "EnemyAttack", "PlayerDeath", "LevelComplite", "ShellSound", "HitWall" })
            Assert.NotEmpty(Bank.Group(name));
        foreach (var name in new[] { "Impacts", "EnemyDeath", "EnemyAttack", "ShellSound", "HitWall" })
            Assert.True(Bank.Group(name).Length >= 3, name);
        var groups = Bank.CreateLibraryGroups();
        // The comparison is of sequences, so the library groups must come in the order of
        // SoundNames.Groups as well as carry the same IDs.
        Assert.Equal(SoundNames.Groups, groups.ConvertAll(g => g.groupID));
        foreach (var g in Bank.GroupNames) AssertAllDiffer(Bank.Group(g));
    }

    [Fact]
    public void EachGunHasItsOwnShotAndReload()
    {
        var shots = new List<AudioClip>();
        var reloads = new List<AudioClip>();
        for (int i = 0; i < 7; i++)
        {
            shots.Add(Bank.GunShot(i)!);
            reloads.Add(Bank.GunReload(i)!);
        }
        // Shots and reloads go into one list of 14 clips, so a reload that equals some gun's shot
        // fails as well.
        AssertAllDiffer([.. shots, .. reloads]);
        // Guns are numbered 0 to 6; an index just past either end gives null instead of throwing.
        Assert.Null(Bank.GunShot(7));
        Assert.Null(Bank.GunReload(-1));
        Assert.Equal("Barrett M107 shot", Bank.GunShot(5)!.Name);
        // The heavy rifle rings out longer than the SMG.
        Assert.True(Bank.GunShot(5)!.Length > Bank.GunShot(2)!.Length);
        foreach (var name in new[] { SoundNames.Coin, SoundNames.Heart, SoundNames.Countdown, SoundNames.CountdownStart, SoundNames.Reward, SoundNames.ButtonClick, SoundNames.Blast })
            Assert.NotNull(Bank.Clip(name));
        for (int v = 0; v < SoundNames.EnemyVoiceCount; v++) Assert.NotNull(Bank.Clip(SoundNames.EnemyVoice(v)));
        Assert.Null(Bank.Clip("No such sound"));
        Assert.Empty(Bank.Group("No such group"));
    }

    public static TheoryData<string> ThemeNames => new() { SoundNames.MenuTheme, SoundNames.MainTheme, SoundNames.MainTheme23 };

    private static AudioClip Theme(string name) => name switch
    {
        SoundNames.MenuTheme => Bank.MenuTheme,
        SoundNames.MainTheme => Bank.MainTheme,
        _ => Bank.MainTheme23,
    };

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void ThemesLastOverAMinuteAndLoopWithoutASeam(string name)
    {
        var clip = Theme(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.True(clip.Length >= 60f, $"{clip.Length} s");
        var s = clip.Samples;
        // Samples are interleaved left and right, so frame i of channel ch sits at 2 * i + ch.
        Assert.Equal(clip.FrameCount * 2, s.Length);
        var stats = Stats.Of(s);
        Assert.True(stats.Finite);
        Assert.InRange(stats.Peak, 0.3f, 1f);
        Assert.InRange(stats.Rms, 0.08f, 0.3f);

        // The step from the last frame to the first is no bigger than ordinary steps inside the track.
        for (int ch = 0; ch < 2; ch++)
        {
            var steps = new float[clip.FrameCount - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[2 * (i + 1) + ch] - s[2 * i + ch]);
            Array.Sort(steps);
            // The 99.9th percentile stands for an ordinary large step; taking the maximum would
            // let one stray jump inside the track excuse an equally bad seam.
            float usual = steps[(int)(steps.Length * 0.999)];
            // Compares the channel's first sample with its sample in the last frame, the two that
            // meet when the track loops.
            float seam = MathF.Abs(s[ch] - s[s.Length - 2 + ch]);
            Assert.True(seam <= usual, $"channel {ch}: seam {seam} vs 99.9% of steps {usual}");
            // The track does not fade in or out: the last and first half seconds are both playing.
            Assert.True(Stats.Of(s[..(2 * SoundBank.SampleRate / 2)]).Rms > 0.03f);
            // 2 * SampleRate / 2 floats are SampleRate / 2 stereo frames, which is half a second.
            Assert.True(Stats.Of(s[^(2 * SoundBank.SampleRate / 2)..]).Rms > 0.03f);
        }
    }

    [Fact]
    public void TheSameSeedMakesTheSameSoundsAndAnotherSeedOthers()
    {
        var again = new SoundBank(SoundBank.DefaultSeed);
        var other = new SoundBank(SoundBank.DefaultSeed + 1);
        // Has to stay ahead of the final assertion, which reads the samples of this same theme.
        Assert.False(again.MainTheme23.IsLoaded, "themes are made on first use");
        int clips = 0, differ = 0;
        foreach (var g in Bank.GroupNames)
            for (int i = 0; i < Bank.Group(g).Length; i++)
            {
                Assert.True(Bank.Group(g)[i].Samples.SequenceEqual(again.Group(g)[i].Samples), g);
                clips++;
                if (!Bank.Group(g)[i].Samples.SequenceEqual(other.Group(g)[i].Samples)) differ++;
            }
        Assert.True(differ >= clips - 1, $"{differ} of {clips} differ"); // the wave jingle uses no noise
        Assert.True(Bank.GunShot(3)!.Samples.SequenceEqual(again.GunShot(3)!.Samples));
        Assert.True(Bank.MainTheme23.Samples.SequenceEqual(again.MainTheme23.Samples));
    }

    /// <summary>
    /// Compares each pair once by sample content, not by reference, so two separate clips with
    /// identical audio fail.
    /// </summary>
    private static void AssertAllDiffer(IReadOnlyList<AudioClip> clips)
    {
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].Samples.SequenceEqual(clips[b].Samples), $"{clips[a].Name} = {clips[b].Name}");
    }

    /// <summary>
    /// Summary of a sample buffer. Interleaved channels are measured together, so a stereo theme
    /// gets one figure for both sides.
    /// </summary>
    private readonly record struct Stats(float Peak, float Rms, float Mean, bool Finite)
    {
        public static Stats Of(ReadOnlySpan<float> s)
        {
            float peak = 0f;
            // Summed in double because a theme has millions of samples and a float total would
            // lose small contributions.
            double sum = 0, sq = 0;
            bool finite = true;
            foreach (var x in s)
            {
                if (!float.IsFinite(x)) finite = false;
                peak = MathF.Max(peak, MathF.Abs(x));
                sum += x;
                sq += x * (double)x;
            }
            return new Stats(peak, (float)Math.Sqrt(sq / s.Length), (float)(sum / s.Length), finite);
        }
    }
}
