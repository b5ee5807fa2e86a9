namespace TileArena.Engine.Tests.Audio;

/// <summary>The master limiter and the music's dip under heavy fire.</summary>
public sealed class MixTests
{
    private const int Rate = 44100;

    /// <summary>Music at a steady level with gun-shot-like bursts stacked on top: the sum goes well past full scale.</summary>
    private static float[] LoudFight(int seconds, float shotLevel)
    {
        var s = new float[Rate * seconds * 2];
        var random = new Random(3);
        for (int f = 0; f < Rate * seconds; f++)
        {
            float t = f / (float)Rate;
            float music = 0.45f * MathF.Sin(t * 220f * MathF.Tau);
            // Eight shots a second, each a 40 ms burst of noise, several overlapping.
            float shot = 0f;
            for (int k = 0; k < 3; k++)
            {
                float since = (t + k * 0.041f) % 0.125f;
                if (since < 0.04f) shot += shotLevel * (1f - since / 0.04f) * (float)(random.NextDouble() * 2 - 1);
            }
            s[f * 2] = music + shot;
            s[f * 2 + 1] = music - shot;
        }
        return s;
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_loud_fight_never_leaves_the_ceiling(float shotLevel)
    {
        var samples = LoudFight(2, shotLevel);
        var limiter = new MasterLimiter(Rate);
        // In the device's own block sizes, as raylib calls it.
        for (int at = 0; at < samples.Length; at += 1024) limiter.Process(samples.AsSpan(at, Math.Min(1024, samples.Length - at)), 2);
        float peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= limiter.Ceiling + 1e-6f, $"peak {peak}");
        Assert.True(limiter.LowestGain < 1f);
    }

    [Fact]
    public void Quiet_sound_passes_untouched_and_bad_samples_become_silence()
    {
        var limiter = new MasterLimiter(Rate);
        var quiet = new float[2048];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.5f * MathF.Sin(i * 0.05f);
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet, 2);
        Assert.Equal(copy, quiet);
        Assert.Equal(1f, limiter.LowestGain);

        var bad = new[] { float.NaN, 0.2f, float.PositiveInfinity, -0.1f };
        limiter.Process(bad, 2);
        Assert.Equal(new[] { 0f, 0.2f, 0f, -0.1f }, bad);
    }

    [Fact]
    public void After_a_burst_the_gain_recovers_within_the_release_time()
    {
        var limiter = new MasterLimiter(Rate, releaseSeconds: 0.1f);
        var burst = new float[] { 4f, 4f };
        limiter.Process(burst, 2);
        Assert.Equal(limiter.Ceiling, burst[0], 4);
        var after = new float[Rate / 2 * 2]; // half a second of a steady 0.5
        Array.Fill(after, 0.5f);
        limiter.Process(after, 2);
        Assert.True(after[^1] > 0.49f, $"{after[^1]}");
        Assert.True(after[2] < 0.5f * 0.5f, "the gain glides back rather than jumping");
    }

    [Fact]
    public void The_music_dips_under_steady_fire_and_comes_back_when_it_stops()
    {
        var duck = new MusicDucking();
        float t = 0f, dt = 1f / 60f;
        // A shot every two seconds: no dip.
        for (int f = 0; f < 240; f++, t += dt)
        {
            if (f % 120 == 0) duck.NoteEffect(t);
            duck.Update(t, dt);
        }
        Assert.True(duck.Factor > 0.99f, $"{duck.Factor}");

        // Automatic fire, fifteen shots a second, for two seconds: down most of the way, never below the floor.
        for (int f = 0; f < 120; f++, t += dt)
        {
            if (f % 4 == 0) duck.NoteEffect(t);
            duck.Update(t, dt);
            Assert.True(duck.Factor >= MusicDucking.DeepestFactor - 1e-4f);
        }
        Assert.True(duck.Factor < 0.75f, $"{duck.Factor}");

        // Quiet again: back up within three seconds.
        for (int f = 0; f < 180; f++, t += dt) duck.Update(t, dt);
        Assert.True(duck.Factor > 0.97f, $"{duck.Factor}");
    }
}
