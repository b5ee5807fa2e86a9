using System.Runtime.CompilerServices;

namespace TileArena.Game.Audio.Synthesis;

public enum Wave : byte { Sine, Triangle, Saw, Square }

/// <summary>An amplitude shape: linear attack, hold at full level, then exponential decay with time constant Tau.</summary>
internal readonly record struct Env(float Attack, float Hold, float Tau, float Max = 8f)
{
    public static Env Perc(float attack, float tau, float max = 8f) => new(attack, 0f, tau, max);

    /// <summary>Seconds until the level is below −80 dB (or Max).</summary>
    public float Length => Math.Min(Max, Attack + Hold + Tau * 9.2f);
}

/// <summary>Steps an <see cref="Env"/> one sample at a time; fades out over the last 3 ms when cut short by Max.</summary>
internal struct EnvRunner
{
    private readonly int attack, holdEnd, total, fadeFrom;
    private readonly float decay;
    private float level;
    private int i;

    public EnvRunner(in Env env)
    {
        attack = Math.Max(1, (int)(env.Attack * Synth.Rate));
        holdEnd = attack + (int)(env.Hold * Synth.Rate);
        total = (int)(env.Length * Synth.Rate);
        fadeFrom = Math.Max(holdEnd, total - (int)(0.003f * Synth.Rate));
        decay = MathF.Exp(-1f / (Math.Max(1e-4f, env.Tau) * Synth.Rate));
        level = 1f;
        i = 0;
    }

    public int Total => total;

    public float Next()
    {
        int n = i++;
        float e;
        if (n < attack) e = (n + 1f) / attack;
        else if (n < holdEnd) e = 1f;
        else e = level *= decay;
        if (n >= fadeFrom && total > fadeFrom) e *= Math.Max(0f, (float)(total - n) / (total - fadeFrom));
        return e;
    }
}

/// <summary>
/// The building blocks every synthesised sound is made of: layers of shaped tones, filtered noise and struck
/// partials added into a mono buffer, and the finishing touches (drive, small room, echo, level).
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A band-limited oscillator sample at <paramref name="phase"/> (0..1) advancing by <paramref name="dt"/> per sample.</summary>
    public static float Osc(Wave wave, float phase, float dt)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(TwoPi * phase);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw: return 2f * phase - 1f - Blep(phase, dt);
            default:
                float sq = phase < 0.5f ? 1f : -1f;
                float p2 = phase + 0.5f; if (p2 >= 1f) p2 -= 1f;
                return sq + Blep(phase, dt) - Blep(p2, dt);
        }
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Soft saturation (tanh-like, exact ±1 beyond ±3).</summary>
    public static float Sat(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>
    /// A tone starting at <paramref name="t0"/> whose pitch glides from <paramref name="f0"/> toward <paramref name="f1"/>
    /// with time constant <paramref name="glideTau"/>, optional vibrato, shaped by <paramref name="env"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] b, float t0, in Env env, float f0, float f1, float glideTau, float gain,
        Wave wave = Wave.Sine, float vibratoHz = 0f, float vibratoCents = 0f)
    {
        var e = new EnvRunner(env);
        int start = (int)(t0 * Rate);
        float glide = 1f, glideMul = MathF.Exp(-1f / (Math.Max(1e-4f, glideTau) * Rate));
        float phase = 0f, vib = 0f, vibStep = vibratoHz / Rate;
        float vibDepth = MathF.Pow(2f, vibratoCents / 1200f) - 1f;
        for (int n = 0; n < e.Total; n++)
        {
            int i = start + n;
            if (i >= b.Length) break;
            float f = f1 + (f0 - f1) * glide;
            glide *= glideMul;
            if (vibStep > 0f)
            {
                f *= 1f + vibDepth * MathF.Sin(TwoPi * vib);
                vib += vibStep; if (vib >= 1f) vib -= 1f;
            }
            float dt = f / Rate;
            float s = Osc(wave, phase, dt);
            phase += dt; if (phase >= 1f) phase -= 1f;
            if (i >= 0) b[i] += s * e.Next() * gain;
            else e.Next();
        }
    }

    /// <summary>White noise through a filter whose cutoff glides from <paramref name="cut0"/> toward <paramref name="cut1"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] b, SynthRandom rng, float t0, in Env env, float gain, FilterKind kind,
        float cut0, float cut1 = -1f, float sweepTau = 0.1f, float q = 0.707f)
    {
        if (cut1 < 0f) cut1 = cut0;
        var e = new EnvRunner(env);
        int start = (int)(t0 * Rate);
        var f = new Svf(cut0, q, Rate);
        float glide = 1f, glideMul = MathF.Exp(-16f / (Math.Max(1e-4f, sweepTau) * Rate));
        for (int n = 0; n < e.Total; n++)
        {
            if ((n & 15) == 0 && cut0 != cut1)
            {
                f.Set(cut1 + (cut0 - cut1) * glide, q, Rate);
                glide *= glideMul;
            }
            f.Process(rng.Noise(), out var lo, out var bp, out var hi);
            float s = kind == FilterKind.Low ? lo : kind == FilterKind.Band ? bp : hi;
            int i = start + n;
            if (i >= b.Length) break;
            float lvl = e.Next();
            if (i >= 0) b[i] += s * lvl * gain;
        }
    }

    /// <summary>Struck metal, glass or a bell: decaying sine partials.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modal(float[] b, float t0, ReadOnlySpan<float> freqs, ReadOnlySpan<float> taus, ReadOnlySpan<float> gains, float gain)
    {
        int start = (int)(t0 * Rate);
        for (int p = 0; p < freqs.Length; p++)
        {
            // A rotating phasor: one multiply-add per sample per partial.
            float w = TwoPi * freqs[p] / Rate;
            float c = MathF.Cos(w), s = MathF.Sin(w);
            float re = 1f, im = 0f;
            float decay = MathF.Exp(-1f / (taus[p] * Rate));
            float amp = gains[p] * gain;
            int len = (int)(taus[p] * 9.2f * Rate);
            int attack = (int)(0.0008f * Rate);
            for (int n = 0; n < len; n++)
            {
                int i = start + n;
                if (i >= b.Length) break;
                float nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                float a = n < attack ? amp * (n + 1f) / attack : amp;
                if (i >= 0) b[i] += im * a;
                amp *= decay;
            }
        }
    }

    /// <summary>Drives the buffer into soft saturation, keeping the level of quiet parts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drive(float[] b, float drive)
    {
        if (drive <= 0f) return;
        float norm = 1f / Sat(drive);
        for (int i = 0; i < b.Length; i++) b[i] = Sat(b[i] * drive) * norm;
    }

    /// <summary>Blocks any constant offset (a gentle 12 Hz high-pass): a sound must swing around zero.</summary>
    public static void RemoveOffset(float[] b)
    {
        float r = 1f - 2f * MathF.PI * 12f / Rate, x1 = 0f, y1 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float y = b[i] - x1 + r * y1;
            x1 = b[i];
            y1 = y;
            b[i] = y;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] b, float peak)
    {
        float max = 0f;
        for (int i = 0; i < b.Length; i++) { float a = MathF.Abs(b[i]); if (a > max) max = a; }
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static void Fade(float[] b, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(b.Length, (int)(inSeconds * Rate));
        for (int i = 0; i < fin; i++) b[i] *= (float)i / fin;
        int fout = Math.Min(b.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < fout; i++) b[b.Length - 1 - i] *= (float)i / fout;
    }

    /// <summary>Trims trailing near-silence (below −70 dB), keeping a short tail.</summary>
    public static float[] TrimTail(float[] b)
    {
        int last = b.Length - 1;
        while (last > 0 && MathF.Abs(b[last]) < 3e-4f) last--;
        int keep = Math.Min(b.Length, last + (int)(0.01f * Rate));
        if (keep >= b.Length) return b;
        Array.Resize(ref b, Math.Max(1, keep));
        return b;
    }

    /// <summary>A small room: four damped combs and two all-passes (Schroeder), mixed with the dry sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Room(float[] b, float mix, float size = 1f, float damping = 0.3f)
    {
        if (mix <= 0f) return;
        ReadOnlySpan<int> combLengths = [1116, 1188, 1277, 1356];
        ReadOnlySpan<int> allLengths = [556, 441];
        float feedback = 0.70f + 0.12f * Math.Clamp(size - 1f, -1f, 1f);
        var wet = new float[b.Length];
        for (int c = 0; c < combLengths.Length; c++)
        {
            int len = Math.Max(8, (int)(combLengths[c] * size));
            var line = new float[len];
            int pos = 0;
            float store = 0f;
            for (int i = 0; i < b.Length; i++)
            {
                float y = line[pos];
                store = y * (1f - damping) + store * damping;
                line[pos] = b[i] + store * feedback;
                if (++pos == len) pos = 0;
                wet[i] += y * 0.25f;
            }
        }
        for (int a = 0; a < allLengths.Length; a++)
        {
            int len = allLengths[a];
            var line = new float[len];
            int pos = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float y = line[pos];
                float x = wet[i];
                line[pos] = x + y * 0.5f;
                if (++pos == len) pos = 0;
                wet[i] = y - x;
            }
        }
        for (int i = 0; i < b.Length; i++) b[i] += wet[i] * mix;
    }

    /// <summary>Discrete echoes (a slap off distant walls): a darkened delayed copy fed back on itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] b, float delaySeconds, float feedback, float mix, float lowpass = 3000f)
    {
        int d = Math.Max(1, (int)(delaySeconds * Rate));
        var lp = new OnePole(lowpass, Rate);
        var line = new float[d];
        int pos = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float y = line[pos];
            line[pos] = lp.Low(b[i] + y * feedback);
            if (++pos == d) pos = 0;
            b[i] += y * mix;
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="t0"/> seconds.</summary>
    public static void Add(float[] dst, float[] src, float t0, float gain = 1f)
    {
        int start = (int)(t0 * Rate);
        for (int n = 0; n < src.Length; n++)
        {
            int i = start + n;
            if (i >= dst.Length) break;
            if (i >= 0) dst[i] += src[n] * gain;
        }
    }
}
