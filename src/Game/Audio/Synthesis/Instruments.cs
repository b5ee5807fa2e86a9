/*
 * Renders drum hits and pitched notes into new sample arrays at Synth.Rate, holding no state
 * between calls. The drums add tone, noise or struck-partial layers into a buffer, some then
 * saturated or given room sound, and finish through Done, which sets the peak and closes the end.
 * The pitched notes turn a MIDI number into a frequency; most run their own sample loop of
 * oscillators, a swept low-pass and an amplitude ramp, and keep whatever level that gives. PadNote
 * alone returns interleaved stereo, so its result must be marked stereo when wrapped in a
 * MixSound. Noise draws from the caller's generator in call order, so adding, moving or
 * lengthening a noise layer changes the noise that follows it.
 */
using System.Runtime.CompilerServices;

namespace TileArena.Game.Audio.Synthesis;

/// <summary>
/// The instruments of the music: drums rendered once per theme, and pitched notes (bass, pad, pluck, lead, stab,
/// bell) rendered once per pitch and length and then mixed wherever the score uses them.
/// </summary>
internal static class Instruments
{
    private const int Rate = Synth.Rate;

    // ------------------------------------------------------------------ drums (mono)

    public static float[] Kick(SynthRandom r, float punch)
    {
        var b = Synth.Buffer(0.45f);
        // The pitch falls from 160 Hz toward 44 Hz with a 28 ms time constant. The envelope would
        // last about 1.03 s, but the buffer stops it at 0.45 s, where the level is near 2%; the
        // fade in Done hides that cut.
        Synth.Tone(b, 0f, new Env(0.001f, 0.02f, 0.11f), 160f, 44f, 0.028f, 1f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0003f, 0.0015f), 0.35f * punch, FilterKind.High, 3000f);
        // Drive keeps a sample of 1 at 1 and lifts quieter ones: with punch 1 the drive is 2.2 and
        // 0.2 becomes about 0.42. Punch therefore thickens the body as well as strengthening the
        // click above.
        Synth.Drive(b, 1.2f + punch);
        return Done(b, 1f);
    }

    public static float[] Snare(SynthRandom r)
    {
        var b = Synth.Buffer(0.35f);
        Synth.Tone(b, 0f, Env.Perc(0.001f, 0.045f), 240f, 185f, 0.02f, 0.7f);
        Synth.Tone(b, 0f, Env.Perc(0.001f, 0.03f), 340f, 330f, 0.02f, 0.3f, Wave.Triangle);
        Synth.Noise(b, r, 0f, Env.Perc(0.001f, 0.1f), 0.9f, FilterKind.High, 1800f);
        Synth.Noise(b, r, 0f, Env.Perc(0.001f, 0.05f), 0.5f, FilterKind.Band, 5000f, -1f, 0.1f, 1f);
        Synth.Drive(b, 1.5f);
        return Done(b, 0.9f);
    }

    public static float[] Clap(SynthRandom r)
    {
        var b = Synth.Buffer(0.35f);
        // Three 6 ms bursts start at 0, 11 and 22 ms, and the longer tail below takes the next
        // slot at 33 ms. Changing the spacing here means moving that tail too.
        for (int k = 0; k < 3; k++) Synth.Noise(b, r, k * 0.011f, Env.Perc(0.0005f, 0.006f), 1f, FilterKind.Band, 1300f, -1f, 0.1f, 1.3f);
        Synth.Noise(b, r, 0.033f, Env.Perc(0.001f, 0.09f), 0.8f, FilterKind.Band, 1200f, -1f, 0.1f, 1.1f);
        Synth.Room(b, 0.25f, 0.8f);
        return Done(b, 0.85f);
    }

    public static float[] Rim(SynthRandom r)
    {
        var b = Synth.Buffer(0.12f);
        // The three lists are read by the same index, so 820 Hz pairs with the 20 ms decay and
        // gain 0.4. Keep them equal in length.
        Synth.Modal(b, 0f, [1700f, 2650f, 820f], [0.012f, 0.008f, 0.02f], [1f, 0.5f, 0.4f], 0.8f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0003f, 0.002f), 0.6f, FilterKind.High, 3000f);
        return Done(b, 0.7f);
    }

    public static float[] Hat(SynthRandom r, float tau)
    {
        // An envelope lasts its attack plus 9.2 tau, so this length lets both layers decay fully:
        // tau 0.05 gives 0.47 s.
        var b = Synth.Buffer(tau * 9.2f + 0.01f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0005f, tau), 0.8f, FilterKind.High, 7500f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0005f, tau * 0.7f), 0.5f, FilterKind.Band, 10500f, -1f, 0.1f, 1.5f);
        return Done(b, 0.7f);
    }

    public static float[] Shaker(SynthRandom r)
    {
        var b = Synth.Buffer(0.12f);
        // The 12 ms attack makes the noise swell in instead of striking.
        Synth.Noise(b, r, 0f, new Env(0.012f, 0.005f, 0.02f), 1f, FilterKind.Band, 6500f, -1f, 0.1f, 1.2f);
        return Done(b, 0.6f);
    }

    public static float[] Tom(SynthRandom r, float freq)
    {
        var b = Synth.Buffer(0.5f);
        // Starts 70% sharp and drops toward freq: for 100 Hz it begins at 170 Hz and is near 126
        // Hz after 40 ms.
        Synth.Tone(b, 0f, Env.Perc(0.001f, 0.16f), freq * 1.7f, freq, 0.04f, 1f);
        Synth.Noise(b, r, 0f, Env.Perc(0.001f, 0.02f), 0.3f, FilterKind.Low, 2500f);
        Synth.Drive(b, 1.4f);
        return Done(b, 0.85f);
    }

    public static float[] Crash(SynthRandom r)
    {
        var b = Synth.Buffer(2.6f);
        // The cutoff sinks from 5000 toward 3500 Hz over about a second, so the wash darkens as it
        // fades. The buffer ends before the envelope does, at a level just under 1%.
        Synth.Noise(b, r, 0f, Env.Perc(0.002f, 0.55f), 0.8f, FilterKind.High, 5000f, 3500f, 1f);
        Synth.Noise(b, r, 0f, Env.Perc(0.002f, 0.3f), 0.4f, FilterKind.Band, 8000f, -1f, 0.1f, 0.8f);
        Synth.Modal(b, 0f, [3150f, 4420f, 5870f, 7330f], [0.5f, 0.4f, 0.3f, 0.25f], [0.3f, 0.25f, 0.2f, 0.15f], 0.3f);
        return Done(b, 0.6f);
    }

    // ------------------------------------------------------------------ pitched notes

    /// <summary>Bass styles: 0 round sub, 1 plucky filtered saw, 2 driven growl.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bass(float note, float seconds, int style)
    {
        float f = Synth.Midi(note);
        var b = Synth.Buffer(seconds + 0.03f);
        int hold = (int)(seconds * Rate), total = b.Length;
        var lp = new Svf(800f, 1.1f, Rate);
        float p1 = 0f, p2 = 0f;
        float dt1 = f / Rate, dt2 = f * 0.5f / Rate;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / Rate;
            // Linear attack over 130 samples (about 3 ms), full level until hold, then a 30 ms
            // linear release that fills the extra time in the buffer and ends near zero, so no
            // separate fade is applied.
            float amp = i < 130 ? i / 130f : i < hold ? 1f : Math.Max(0f, 1f - (i - hold) / (0.03f * Rate));
            float s;
            if (style == 0)
            {
                s = Synth.Osc(Wave.Sine, p1, dt1) * 0.8f + Synth.Osc(Wave.Triangle, p1, dt1) * 0.3f;
            }
            else
            {
                // The filter is retuned every 16 samples to spare the cost of doing it for each
                // one. Sample 0 qualifies, so the 800 Hz given at construction is replaced before
                // any audio passes.
                if ((i & 15) == 0)
                {
                    float env = MathF.Exp(-t / (style == 1 ? 0.09f : 0.14f));
                    // The cutoff falls toward a floor tied to the pitch: style 1 at 110 Hz goes
                    // from 2020 to 220 Hz, while style 2 rests 300 Hz higher.
                    lp.Set(f * 2f + (style == 1 ? 1800f : 2600f) * env + (style == 2 ? 300f : 0f), style == 1 ? 1.4f : 2f, Rate);
                }
                float raw = Synth.Osc(Wave.Saw, p1, dt1) + (style == 2 ? 0.6f * Synth.Osc(Wave.Square, p2, dt2) : 0.4f * Synth.Osc(Wave.Sine, p2, dt2));
                s = lp.Low(raw);
                if (style == 2) s = Synth.Sat(s * 2.2f) * 0.6f;
            }
            // Osc expects a phase within 0..1, and wrapping by subtraction keeps the fraction, so
            // the pitch does not drift.
            p1 += dt1; if (p1 >= 1f) p1 -= 1f;
            p2 += dt2; if (p2 >= 1f) p2 -= 1f;
            b[i] = s * amp;
        }
        return b;
    }

    /// <summary>
    /// One pad note, stereo interleaved: two saws detuned apart and spread left and right, darkened by a low-pass,
    /// slow attack, a release tail of 0.5 s after <paramref name="seconds"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PadNote(float note, float seconds, float cutoff, float attack)
    {
        float f = Synth.Midi(note);
        int hold = (int)(seconds * Rate);
        int total = hold + (int)(0.5f * Rate);
        var b = new float[total * 2];
        // The sides sit about 8 cents below and above the note, and the shared triangle an octave
        // down stays centred.
        float dl = f * 0.9952f / Rate, dr = f * 1.0048f / Rate, dc = f * 0.5f / Rate;
        float pl = 0.13f, pr = 0.61f, pc = 0f;
        var fl = new Svf(cutoff, 0.8f, Rate);
        var fr = new Svf(cutoff, 0.8f, Rate);
        int att = Math.Max(1, (int)(attack * Rate));
        float rel = 0.5f * Rate;
        for (int i = 0; i < total; i++)
        {
            float amp = i < att ? (float)i / att : i < hold ? 1f : MathF.Max(0f, 1f - (i - hold) / rel);
            // Squaring bends both ramps: halfway through the attack or release the level is 0.25,
            // not 0.5.
            amp *= amp;
            float sub = Synth.Osc(Wave.Triangle, pc, dc) * 0.35f;
            float l = Synth.Osc(Wave.Saw, pl, dl) + sub;
            float r = Synth.Osc(Wave.Saw, pr, dr) + sub;
            pl += dl; if (pl >= 1f) pl -= 1f;
            pr += dr; if (pr >= 1f) pr -= 1f;
            pc += dc; if (pc >= 1f) pc -= 1f;
            b[2 * i] = fl.Low(l) * amp;
            b[2 * i + 1] = fr.Low(r) * amp;
        }
        return b;
    }

    /// <summary>A plucked arpeggio note: bright at the start, quickly darkening.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pluck(float note, float tau, float brightness)
    {
        float f = Synth.Midi(note);
        var b = Synth.Buffer(tau * 6f);
        var lp = new Svf(5000f, 1.5f, Rate);
        float p1 = 0f, p2 = 0.3f, dt1 = f / Rate, dt2 = f * 1.006f / Rate;
        float amp = 1f, decay = MathF.Exp(-1f / (tau * Rate));
        for (int i = 0; i < b.Length; i++)
        {
            // Brightness is in Hz, added on top of 1.5 times the pitch and fading with a 45 ms
            // time constant whatever tau is.
            if ((i & 15) == 0) lp.Set(f * 1.5f + brightness * MathF.Exp(-i / (0.045f * Rate)), 1.5f, Rate);
            float s = Synth.Osc(Wave.Saw, p1, dt1) * 0.6f + Synth.Osc(Wave.Square, p2, dt2) * 0.4f;
            p1 += dt1; if (p1 >= 1f) p1 -= 1f;
            p2 += dt2; if (p2 >= 1f) p2 -= 1f;
            float a = i < 60 ? amp * i / 60f : amp;
            b[i] = lp.Low(s) * a;
            amp *= decay;
        }
        // After six time constants about 0.25% of the level remains, so the last 5 ms are faded to
        // avoid a click.
        Synth.Fade(b, 0f, 0.005f);
        return b;
    }

    /// <summary>A singing lead: detuned saws and a square an octave down, vibrato that grows in, gentle filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Lead(float note, float seconds, float cutoff)
    {
        float f = Synth.Midi(note);
        int hold = (int)(seconds * Rate);
        int total = hold + (int)(0.12f * Rate);
        var b = new float[total];
        var lp = new Svf(cutoff, 1.2f, Rate);
        float p1 = 0f, p2 = 0.5f, p3 = 0.25f, vib = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / Rate;
            // No vibrato for the first 0.15 s, then it grows to ±0.9% of the pitch (about 15
            // cents) at 0.4 s; short notes stay straight.
            float depth = Math.Clamp((t - 0.15f) / 0.25f, 0f, 1f) * 0.009f;
            float mod = 1f + depth * MathF.Sin(vib);
            vib += 2f * MathF.PI * 5.5f / Rate;
            if (vib > 2f * MathF.PI) vib -= 2f * MathF.PI;
            float d1 = f * 0.997f * mod / Rate, d2 = f * 1.003f * mod / Rate, d3 = f * 0.5f * mod / Rate;
            float s = Synth.Osc(Wave.Saw, p1, d1) * 0.5f + Synth.Osc(Wave.Saw, p2, d2) * 0.5f + Synth.Osc(Wave.Square, p3, d3) * 0.3f;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            p3 += d3; if (p3 >= 1f) p3 -= 1f;
            if ((i & 15) == 0) lp.Set(cutoff * (0.7f + 0.6f * MathF.Exp(-t / 0.12f)), 1.2f, Rate);
            // The held level sinks from 1 toward 0.85, and the release starts from 0.85 so that
            // the two meet closely on longer notes.
            float amp = i < 440 ? i / 440f : i < hold ? 0.85f + 0.15f * MathF.Exp(-t / 0.1f) : 0.85f * MathF.Max(0f, 1f - (i - hold) / (0.12f * Rate));
            b[i] = lp.Low(s) * amp;
        }
        return b;
    }

    /// <summary>A short bright chord hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stab(ReadOnlySpan<int> notes, float seconds)
    {
        var b = Synth.Buffer(seconds + 0.1f);
        foreach (var n in notes)
        {
            float f = Synth.Midi(n);
            // Max equals the buffer length, so an envelope that would run past the end gets
            // EnvRunner's 3 ms fade there instead of a hard cut. At 0.5 s the natural length is
            // about 1.17 s, capped to 0.6 s.
            Synth.Tone(b, 0f, new Env(0.002f, seconds * 0.5f, seconds * 0.2f, seconds + 0.1f), f * 0.996f, f * 0.996f, 1f, 0.4f, Wave.Saw);
            Synth.Tone(b, 0f, new Env(0.002f, seconds * 0.5f, seconds * 0.2f, seconds + 0.1f), f * 1.004f, f * 1.004f, 1f, 0.4f, Wave.Saw);
        }
        var lp = new Svf(4000f, 1.5f, Rate);
        for (int i = 0; i < b.Length; i++)
        {
            // One filter sweeps the summed chord from 5100 toward 600 Hz, so all notes darken
            // together.
            if ((i & 15) == 0) lp.Set(600f + 4500f * MathF.Exp(-i / (0.06f * Rate)), 1.5f, Rate);
            b[i] = lp.Low(b[i]);
        }
        return Themes.Trim(b);
    }

    public static float[] Bell(float note, float tau)
    {
        // The clip length follows the decay: tau 0.5 gives 3.5 s.
        var b = Synth.Buffer(tau * 7f);
        EffectSounds.Bell(b, 0f, Synth.Midi(note), tau, 1f);
        return b;
    }

    private static float[] Done(float[] b, float peak)
    {
        // Scaling comes before the fade, which leaves the attack untouched (zero fade-in) and
        // brings the last sample to zero. A practically silent buffer is not scaled.
        Synth.Normalize(b, peak);
        Synth.Fade(b, 0f, 0.004f);
        return Themes.Trim(b);
    }
}
