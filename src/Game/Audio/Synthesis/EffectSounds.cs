/*
 * Builds each effect by mixing short layers of tone, noise and ringing partials into one float
 * buffer, with start times and lengths given in seconds. A recipe adds its layers, shapes the
 * whole mix with steps such as drive, echo and room, and returns what Finish gives back. Growl,
 * Pluck and Bell are voices that add to the caller's buffer, so several can overlap in it. The
 * class keeps no state between calls: variation comes from the SynthRandom passed in, and its
 * draws are taken in code order, so adding or moving one changes the values drawn after it.
 */
using System.Runtime.CompilerServices;

namespace TileArena.Game.Audio.Synthesis;

/// <summary>Recipes of the game's sound effects (hits, deaths, pickups, interface). Each returns mono samples.</summary>
internal static class EffectSounds
{
    /// <summary>A bullet striking an enemy: a wet slap over a dull thud.</summary>
    public static float[] Impact(SynthRandom r)
    {
        var b = Synth.Buffer(0.3f);
        float body = r.Range(85f, 130f);
        // The pitch starts at 1.8 times its resting value and drops quickly, for example from 180
        // Hz to 100 Hz, which gives the thud its knock.
        Synth.Tone(b, 0f, Env.Perc(0.002f, r.Range(0.035f, 0.05f)), body * 1.8f, body, 0.02f, 0.9f);
        Synth.Noise(b, r, 0f, Env.Perc(0.001f, 0.004f), 0.5f, FilterKind.High, 2500f);
        Synth.Noise(b, r, 0.002f, Env.Perc(0.003f, r.Range(0.035f, 0.06f)), 1.6f, FilterKind.Band,
            r.Range(1300f, 1800f), r.Range(500f, 700f), 0.05f, 1.4f);
        Synth.Noise(b, r, 0.03f, Env.Perc(0.01f, 0.05f), 0.25f, FilterKind.Low, 900f, 300f, 0.08f);
        // Drive works on the dry layers and Room follows, so the reflections are added to the
        // driven mix and are not driven themselves.
        Synth.Drive(b, 1.6f);
        Synth.Room(b, 0.12f, 0.8f);
        return Finish(b, 0.85f);
    }

    /// <summary>An enemy's dying cry: a rasping voice falling in pitch through moving formants, over a splat.</summary>
    public static float[] EnemyDeath(SynthRandom r)
    {
        float len = r.Range(0.65f, 0.8f);
        // The extra 0.3 s leaves space after the voice for the room to ring out.
        var b = Synth.Buffer(len + 0.3f);
        float f0 = r.Range(190f, 260f), f1 = r.Range(55f, 80f);
        Growl(b, r, 0f, len, f0, f1, 0.35f, 700f, 380f, 1250f, 850f, 0.55f, 0.9f);
        Synth.Noise(b, r, 0f, Env.Perc(0.002f, 0.06f), 0.9f, FilterKind.Low, 2200f, 400f, 0.06f);
        Synth.Tone(b, 0f, Env.Perc(0.002f, 0.08f), 120f, 45f, 0.05f, 0.6f);
        Synth.Drive(b, 2.2f);
        Synth.Room(b, 0.18f, 1.1f);
        return Finish(b, 0.85f);
    }

    /// <summary>An enemy lunging: a short snarl rising and falling, with the whoosh of the jump.</summary>
    public static float[] EnemyAttack(SynthRandom r)
    {
        var b = Synth.Buffer(0.55f);
        float f = r.Range(140f, 190f);
        // The second pitch is the higher one, so this voice glides upward: 140 Hz heads for 203 Hz
        // and is at about 199 Hz when the 0.32 s end.
        Growl(b, r, 0f, 0.32f, f, f * 1.45f, 0.12f, 800f, 1100f, 1500f, 1900f, 0.7f, 0.7f);
        Synth.Noise(b, r, 0f, new Env(0.12f, 0.02f, 0.08f), 0.5f, FilterKind.Band, 350f, 2200f, 0.15f, 1.2f);
        Synth.Drive(b, 1.8f);
        Synth.Room(b, 0.12f, 0.9f);
        return Finish(b, 0.8f);
    }

    /// <summary>The player's death: a heavy boom, a falling minor chord that closes down, a long rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PlayerDeath(SynthRandom r)
    {
        var b = Synth.Buffer(2.2f);
        Synth.Tone(b, 0f, Env.Perc(0.003f, 0.35f), 110f, 32f, 0.15f, 1.0f);
        Synth.Noise(b, r, 0f, Env.Perc(0.002f, 0.25f), 0.7f, FilterKind.Low, 3000f, 180f, 0.2f);
        Synth.Noise(b, r, 0.05f, new Env(0.2f, 0.3f, 0.5f), 0.25f, FilterKind.Low, 400f, 120f, 0.8f);
        // A minor chord sliding down a fourth while its brightness fades.
        ReadOnlySpan<float> chord = [57f, 60f, 64f, 45f];
        // The chord gets a buffer of its own so that the closing filter below darkens it alone and
        // leaves the boom and rumble already in b untouched. Both buffers must have the same
        // length, because the loop indexes b by the pad's length.
        var pad = Synth.Buffer(2.2f);
        foreach (var note in chord)
        {
            float start = Synth.Midi(note);
            Synth.Tone(pad, 0.08f, new Env(0.05f, 0.5f, 0.45f), start, start * 0.75f, 0.9f, 0.22f, Wave.Saw, 5f, 12f);
            // A second, quieter saw is tuned 0.4 to 0.5 percent higher, so the pair beats slowly
            // and sounds thicker than one.
            Synth.Tone(pad, 0.08f, new Env(0.05f, 0.5f, 0.45f), start * 1.004f, start * 0.754f, 0.9f, 0.16f, Wave.Saw);
        }
        var lp = new Svf(3000f, 0.9f, Synth.Rate);
        for (int i = 0; i < pad.Length; i++)
        {
            // The cutoff falls exponentially towards 200 Hz: 3200 Hz at the first sample, about
            // 1304 Hz after 0.6 s. It is updated every 32 samples because Set computes a tangent,
            // and the i = 0 pass replaces the cutoff given to the constructor.
            if ((i & 31) == 0) lp.Set(3000f * MathF.Exp(-i / (0.6f * Synth.Rate)) + 200f, 0.9f, Synth.Rate);
            b[i] += lp.Low(pad[i]);
        }
        Synth.Drive(b, 1.4f);
        Synth.Room(b, 0.3f, 1.3f, 0.45f);
        return Finish(b, 0.9f);
    }

    /// <summary>A wave cleared: a bright rising arpeggio of plucked bells ending on a held major chord.</summary>
    public static float[] LevelComplete(SynthRandom r)
    {
        var b = Synth.Buffer(1.6f);
        ReadOnlySpan<float> notes = [72f, 76f, 79f, 84f];
        for (int k = 0; k < notes.Length; k++)
        {
            // The four notes start at 0, 0.085, 0.17 and 0.255 s, so the held chord at 0.26 s
            // enters together with the last one. Changing the step or the number of notes means
            // moving the chord too.
            float t = k * 0.085f;
            bool last = k == notes.Length - 1;
            Pluck(b, t, Synth.Midi(notes[k]), last ? 0.55f : 0.16f, 0.42f);
            Bell(b, t, Synth.Midi(notes[k] + 12f), last ? 0.5f : 0.2f, 0.14f);
        }
        ReadOnlySpan<float> chord = [72f, 76f, 79f];
        foreach (var n in chord)
            Synth.Tone(b, 0.26f, new Env(0.03f, 0.35f, 0.35f), Synth.Midi(n), Synth.Midi(n), 1f, 0.12f, Wave.Triangle, 5.5f, 10f);
        Synth.Room(b, 0.25f, 1.2f);
        return Finish(b, 0.8f);
    }

    /// <summary>A spent casing bouncing on the floor: two or three bright metallic tinks, each quieter.</summary>
    public static float[] Shell(SynthRandom r)
    {
        var b = Synth.Buffer(0.55f);
        float baseF = r.Range(2900f, 3900f);
        int bounces = r.Int(2, 4);
        float t = 0.005f, level = 1f;
        for (int k = 0; k < bounces; k++)
        {
            float f = baseF * r.Range(0.97f, 1.03f);
            Synth.Modal(b, t, [f, f * 2.32f, f * 3.81f, f * 0.61f], [0.05f, 0.03f, 0.018f, 0.02f], [1f, 0.6f, 0.35f, 0.3f], 0.5f * level);
            Synth.Noise(b, r, t, Env.Perc(0.0005f, 0.002f), 0.4f * level, FilterKind.High, 4000f);
            // The gaps shrink as the casing loses height: 0.07 to 0.14 s after the first bounce,
            // three quarters of that after the second. The factor reaches zero at k = 4, so this
            // formula suits only a few bounces. With three, the last starts by 0.25 s, well inside
            // the buffer.
            t += r.Range(0.07f, 0.14f) * (1f - 0.25f * k);
            level *= r.Range(0.4f, 0.6f);
        }
        Synth.Room(b, 0.1f, 0.7f);
        return Finish(b, 0.7f);
    }

    /// <summary>A bullet striking an arena tile: a sharp crack, grit, a dull knock, sometimes a ricochet whine.</summary>
    public static float[] HitWall(SynthRandom r, bool ricochet)
    {
        // The whine starts at 0.015 s and outlasts the other layers, so a ricochet needs the
        // longer buffer.
        var b = Synth.Buffer(ricochet ? 0.5f : 0.3f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0005f, 0.004f), 1.0f, FilterKind.High, 3000f);
        Synth.Noise(b, r, 0.001f, Env.Perc(0.002f, r.Range(0.03f, 0.05f)), 1.2f, FilterKind.Band, r.Range(1800f, 2800f), 900f, 0.05f, 1.1f);
        Synth.Tone(b, 0f, Env.Perc(0.001f, 0.02f), r.Range(200f, 260f), 140f, 0.02f, 0.5f);
        // Falling grit.
        for (int k = 0; k < 5; k++)
            Synth.Noise(b, r, r.Range(0.02f, 0.16f), Env.Perc(0.0005f, 0.004f), r.Range(0.1f, 0.25f), FilterKind.Band, r.Range(3000f, 6000f), -1f, 0.1f, 2f);
        if (ricochet)
        {
            // This draw comes after the other layers' draws and only when there is a whine, so the
            // flag does not shift the values they take from r.
            float f = r.Range(2600f, 3400f);
            Synth.Tone(b, 0.015f, new Env(0.01f, 0.05f, 0.08f), f, f * 0.55f, 0.25f, 0.22f, Wave.Sine, 32f, 40f);
        }
        Synth.Room(b, 0.15f, 0.9f);
        return Finish(b, 0.8f);
    }

    /// <summary>An enemy's call: a short creature grunt, hiss or chatter.</summary>
    public static float[] EnemyVoice(SynthRandom r, int kind)
    {
        var b = Synth.Buffer(0.9f);
        // Any int is accepted: 3 wraps to the grunt and 4 to the hiss, while a negative remainder
        // such as -1 falls to the chatter.
        switch (kind % 3)
        {
            case 0: // a throaty grunt, twice
                Growl(b, r, 0f, 0.22f, 120f, 95f, 0.2f, 550f, 480f, 1000f, 900f, 0.5f, 0.8f);
                Growl(b, r, 0.28f, 0.34f, 135f, 80f, 0.25f, 620f, 420f, 1100f, 800f, 0.5f, 0.9f);
                break;
            case 1: // a hiss that turns into a snarl
                Synth.Noise(b, r, 0f, new Env(0.08f, 0.15f, 0.1f), 0.8f, FilterKind.Band, 3500f, 5000f, 0.3f, 1.5f);
                Growl(b, r, 0.25f, 0.4f, 210f, 150f, 0.3f, 900f, 700f, 1700f, 1300f, 0.7f, 0.7f);
                break;
            default: // rapid chatter
                for (int k = 0; k < 6; k++)
                {
                    // Each call lasts 0.055 s of a 0.07 s step, leaving a 15 ms gap that keeps the
                    // six apart. Odd ones are pitched 8 percent higher, so the chatter alternates.
                    float t = k * 0.07f;
                    float f = r.Range(260f, 340f) * (1f + 0.08f * (k & 1));
                    Growl(b, r, t, 0.055f, f, f * 0.9f, 0.05f, 1000f, 900f, 2200f, 2000f, 0.3f, 0.6f);
                }
                break;
        }
        Synth.Drive(b, 1.5f);
        Synth.Room(b, 0.15f, 1f);
        return Finish(b, 0.75f);
    }

    /// <summary>A coin collected: the classic two-note chime.</summary>
    public static float[] Coin(SynthRandom r)
    {
        var b = Synth.Buffer(0.5f);
        Synth.Tone(b, 0f, new Env(0.002f, 0.06f, 0.01f), Synth.Midi(83f), Synth.Midi(83f), 1f, 0.35f, Wave.Square);
        Synth.Tone(b, 0.075f, new Env(0.002f, 0.02f, 0.11f), Synth.Midi(88f), Synth.Midi(88f), 1f, 0.35f, Wave.Square);
        Bell(b, 0.075f, Synth.Midi(100f), 0.12f, 0.12f);
        // Square waves are rich in high harmonics, so they are softened here, before Room, and the
        // reflections are made from the softened sound.
        SmoothHighs(b, 7000f);
        Synth.Room(b, 0.15f, 0.8f);
        return Finish(b, 0.7f);
    }

    /// <summary>A heart collected: a warm rising arpeggio with a breathy lift.</summary>
    public static float[] Heart(SynthRandom r)
    {
        var b = Synth.Buffer(0.8f);
        ReadOnlySpan<float> notes = [67f, 71f, 74f, 79f];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Synth.Midi(notes[k]);
            // Index 3 is the last note, which is held longer. Keep this test in step with the
            // length of the notes list.
            Synth.Tone(b, k * 0.055f, new Env(0.004f, 0.04f, k == 3 ? 0.22f : 0.08f), f, f, 1f, 0.35f, Wave.Triangle, 6f, 8f);
            Synth.Tone(b, k * 0.055f, Env.Perc(0.002f, 0.1f), f * 2f, f * 2f, 1f, 0.1f);
        }
        Synth.Noise(b, r, 0f, new Env(0.2f, 0f, 0.12f), 0.12f, FilterKind.Band, 800f, 4000f, 0.2f, 1f);
        Synth.Room(b, 0.22f, 1.1f);
        return Finish(b, 0.7f);
    }

    /// <summary>A countdown number: a short soft beep.</summary>
    public static float[] CountdownBeep(SynthRandom r)
    {
        var b = Synth.Buffer(0.3f);
        Synth.Tone(b, 0f, new Env(0.004f, 0.07f, 0.04f), 880f, 880f, 1f, 0.5f);
        Synth.Tone(b, 0f, new Env(0.004f, 0.07f, 0.03f), 1760f, 1760f, 1f, 0.12f, Wave.Triangle);
        Synth.Room(b, 0.12f, 0.8f);
        return Finish(b, 0.7f);
    }

    /// <summary>The countdown's "Start": a higher, longer two-tone chord.</summary>
    public static float[] CountdownStart(SynthRandom r)
    {
        var b = Synth.Buffer(0.8f);
        // The three tones stand at about 2 : 1 : 1.5, that is an octave, its root and the fifth
        // between them.
        Synth.Tone(b, 0f, new Env(0.004f, 0.3f, 0.12f), 1318.5f, 1318.5f, 1f, 0.4f, Wave.Sine, 5f, 6f);
        Synth.Tone(b, 0f, new Env(0.004f, 0.3f, 0.12f), 659.3f, 659.3f, 1f, 0.3f, Wave.Triangle);
        Synth.Tone(b, 0f, new Env(0.004f, 0.3f, 0.12f), 987.8f, 987.8f, 1f, 0.18f, Wave.Triangle);
        Synth.Room(b, 0.18f, 1f);
        return Finish(b, 0.75f);
    }

    /// <summary>A reward collected: a cascade of bell notes up a pentatonic scale with sparkles, ending on a chord.</summary>
    public static float[] Reward(SynthRandom r)
    {
        var b = Synth.Buffer(1.8f);
        ReadOnlySpan<float> scale = [72f, 74f, 76f, 79f, 81f, 84f, 86f, 88f];
        for (int k = 0; k < scale.Length; k++)
        {
            // The eight notes start from 0 to 0.49 s, so the run is complete before the chord
            // enters at 0.6 s.
            float t = k * 0.07f;
            Bell(b, t, Synth.Midi(scale[k]), 0.25f, 0.22f);
            Pluck(b, t, Synth.Midi(scale[k] - 12f), 0.12f, 0.18f);
        }
        for (int k = 0; k < 14; k++)
            Bell(b, r.Range(0.1f, 1.0f), Synth.Midi(r.Range(96f, 104f)), 0.06f, 0.05f);
        ReadOnlySpan<float> chord = [72f, 76f, 79f, 84f];
        foreach (var n in chord)
            Synth.Tone(b, 0.6f, new Env(0.02f, 0.3f, 0.35f), Synth.Midi(n), Synth.Midi(n), 1f, 0.1f, Wave.Triangle, 5f, 9f);
        Synth.Room(b, 0.28f, 1.25f);
        return Finish(b, 0.8f);
    }

    /// <summary>A button press: a crisp tick with a tiny tonal blip.</summary>
    public static float[] ButtonClick(SynthRandom r)
    {
        var b = Synth.Buffer(0.09f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0003f, 0.0025f), 1f, FilterKind.Band, 2800f, -1f, 0.1f, 1.5f);
        Synth.Tone(b, 0f, Env.Perc(0.0005f, 0.01f), 1500f, 1100f, 0.01f, 0.4f);
        // The one recipe without Room, so the tick stays dry and ends with its own two layers.
        return Finish(b, 0.6f);
    }

    /// <summary>An explosion: a crack, a roaring body that darkens, a sub-bass punch and crackling debris.</summary>
    public static float[] Blast(SynthRandom r)
    {
        var b = Synth.Buffer(2.6f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0005f, 0.012f), 1.2f, FilterKind.High, 1500f);
        Synth.Noise(b, r, 0f, Env.Perc(0.004f, 0.45f, 2.4f), 1.6f, FilterKind.Low, 5000f, 140f, 0.35f, 0.8f);
        Synth.Noise(b, r, 0.02f, new Env(0.05f, 0.1f, 0.6f), 0.5f, FilterKind.Low, 700f, 90f, 0.8f, 1.2f);
        Synth.Tone(b, 0f, Env.Perc(0.002f, 0.35f), 90f, 28f, 0.12f, 1.3f);
        for (int k = 0; k < 40; k++)
        {
            // The power crowds the debris towards the start: a draw of 0.5 gives about 0.51 s
            // rather than 0.85 s, and the latest start is about 1.65 s, inside the 2.6 s buffer.
            float t = 0.05f + MathF.Pow(r.Next01(), 1.8f) * 1.6f;
            // Later pieces are quieter: about 0.21 at 0.51 s, and 0.03 at 1.65 s.
            float lvl = 0.5f * MathF.Exp(-t / 0.6f);
            Synth.Noise(b, r, t, Env.Perc(0.0003f, r.Range(0.002f, 0.008f)), lvl, FilterKind.Band, r.Range(1500f, 6000f), -1f, 0.1f, 1.5f);
        }
        Synth.Drive(b, 2.4f);
        Synth.Echo(b, 0.19f, 0.3f, 0.3f, 1200f);
        Synth.Room(b, 0.25f, 1.4f, 0.5f);
        return Finish(b, 0.95f);
    }

    // ------------------------------------------------------------------ shared voices

    /// <summary>
    /// A creature voice: a saw (with jitter) plus noise for rasp, through two moving formant filters, pitch gliding
    /// from f0 to f1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Growl(float[] b, SynthRandom r, float t0, float length, float f0, float f1, float glideTau,
        float formant1From, float formant1To, float formant2From, float formant2To, float rasp, float gain)
    {
        int start = (int)(t0 * Synth.Rate);
        int n = (int)(length * Synth.Rate);
        // The first envelope time is capped at a fifth of the length, so very short calls still
        // fit: the 0.055 s chatter gets 0.011 s, while anything over 0.1 s gets the full 0.02 s.
        var e = new EnvRunner(new Env(Math.Min(0.02f, length * 0.2f), length * 0.5f, length * 0.12f, length));
        var fa = new Svf(formant1From, 4f, Synth.Rate);
        var fb = new Svf(formant2From, 5f, Synth.Rate);
        var body = new OnePole(2500f, Synth.Rate);
        // Multiplying glide by this once per sample leaves 37 percent of the pitch gap after
        // glideTau seconds. From 190 to 55 Hz with 0.35 s, the voice is near 105 Hz at that point.
        // The floor keeps a zero glideTau from dividing by zero.
        float phase = 0f, glide = 1f, glideMul = MathF.Exp(-1f / (Math.Max(1e-3f, glideTau) * Synth.Rate));
        float jitter = 0f;
        for (int k = 0; k < n; k++)
        {
            int i = start + k;
            if (i >= b.Length) break;
            // Runs from 0 to just under 1 and moves the formants linearly over the voice. A length
            // of zero samples never enters the loop, so n is not zero here.
            float u = (float)k / n;
            if ((k & 31) == 0)
            {
                fa.Set(formant1From + (formant1To - formant1From) * u, 4f, Synth.Rate);
                fb.Set(formant2From + (formant2To - formant2From) * u, 5f, Synth.Rate);
                // A smoothed random walk, renewed every 32 samples, so the pitch wavers instead of
                // buzzing. The weights add up to 1, which keeps it within the range of Noise.
                jitter = jitter * 0.8f + r.Noise() * 0.2f;
            }
            float f = (f1 + (f0 - f1) * glide) * (1f + 0.06f * jitter);
            glide *= glideMul;
            float dt = f / Synth.Rate;
            // The rasp's level follows a sine at the voice's own pitch, swinging between 0.2 and
            // 1, so the noise pulses with the voice rather than lying over it as a steady hiss.
            float src = Synth.Osc(Wave.Saw, phase, dt) + rasp * r.Noise() * (0.6f + 0.4f * Synth.Osc(Wave.Sine, phase, dt));
            phase += dt; if (phase >= 1f) phase -= 1f;
            float v = fa.Band(src) * 1.2f + fb.Band(src) * 0.8f + body.Low(src) * 0.25f;
            // With a negative t0 the samples before the buffer are computed but not written. The
            // envelope still advances, so the audible part starts at the right point of its shape.
            if (i >= 0) b[i] += v * e.Next() * gain;
            else e.Next();
        }
    }

    /// <summary>A plucked tone: a saw whose brightness dies away faster than its level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Pluck(float[] b, float t0, float freq, float tau, float gain)
    {
        // An exponential decay falls to about 0.0001 in 9.2 time constants, so the note is not cut
        // off audibly. The result can outlast b: 0.55 s gives 5.07 s against the 1.6 s buffer of
        // LevelComplete, so Add has to accept that.
        var tone = Synth.Buffer(tau * 9.2f + 0.01f);
        Synth.Tone(tone, 0f, Env.Perc(0.002f, tau), freq, freq, 1f, 1f, Wave.Saw);
        Synth.Tone(tone, 0f, Env.Perc(0.002f, tau), freq * 1.005f, freq * 1.005f, 1f, 0.5f, Wave.Square);
        var f = new Svf(8000f, 1.2f, Synth.Rate);
        for (int i = 0; i < tone.Length; i++)
        {
            // The cutoff settles at 1.5 times the pitch, keeping the fundamental while the
            // overtones fade. For 523 Hz it goes from about 7785 Hz to 3360 Hz in 0.05 s.
            if ((i & 15) == 0) f.Set(freq * 1.5f + 7000f * MathF.Exp(-i / (0.05f * Synth.Rate)), 1.2f, Synth.Rate);
            tone[i] = f.Low(tone[i]);
        }
        Synth.Add(b, tone, t0, gain);
    }

    /// <summary>A small bell: inharmonic partials with the higher ones dying first.</summary>
    internal static void Bell(float[] b, float t0, float freq, float tau, float gain) =>
        Synth.Modal(b, t0, [freq, freq * 2.76f, freq * 5.4f, freq * 2f], [tau, tau * 0.5f, tau * 0.25f, tau * 0.7f], [1f, 0.4f, 0.2f, 0.3f], gain);

    private static void SmoothHighs(float[] b, float cutoff)
    {
        // A q of 0.707 gives a flat response with no peak at the cutoff.
        var lp = new Svf(cutoff, 0.707f, Synth.Rate);
        for (int i = 0; i < b.Length; i++) b[i] = lp.Low(b[i]);
    }

    internal static float[] Finish(float[] b, float peak)
    {
        Synth.RemoveOffset(b);
        // Trimming can return a different array, so callers must use the returned one. Level and
        // fades come after it because they have to apply to the samples that remain: a fade made
        // earlier could be cut off with the tail, leaving an abrupt end.
        b = Synth.TrimTail(b);
        Synth.Normalize(b, peak);
        Synth.Fade(b, 0.0005f, 0.008f);
        return b;
    }
}
