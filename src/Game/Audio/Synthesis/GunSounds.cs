namespace TileArena.Game.Audio.Synthesis;

/// <summary>
/// Shot and reload sounds of the seven guns. A shot is layered: a supersonic crack, a noise body that darkens as it
/// dies, a low thump, the action's metallic click, a rumbling tail and an echo off distant walls. A reload is a
/// little sequence of mechanical events (clicks, slides, thuds, rattles) particular to each gun.
/// </summary>
internal static class GunSounds
{
    private readonly record struct Shot(
        float Crack, float CrackTau, float CrackHp,
        float Body, float BodyTau, float BodyFrom, float BodyTo, float BodySweep,
        float Thump, float ThumpFrom, float ThumpTo, float ThumpTau,
        float Tail, float TailTau, float TailCut,
        float Mech, float MechFreq,
        float EchoDelay, float EchoMix, float Drive, float Length);

    /// <summary>In the guns' selection order (see <c>SoundNames.Guns</c>).</summary>
    private static readonly Shot[] Shots =
    [
        //    crack              body                              thump                  tail               mech        echo        drive len
        new(0.9f, 0.005f, 2500f, 1.0f, 0.045f, 7000f, 900f, 0.03f, 0.7f, 160f, 60f, 0.05f, 0.25f, 0.18f, 1500f, 0.25f, 3200f, 0.11f, 0.25f, 2.0f, 0.7f),
        new(1.2f, 0.007f, 1800f, 1.4f, 0.080f, 6000f, 500f, 0.05f, 1.1f, 140f, 45f, 0.09f, 0.45f, 0.35f, 1000f, 0.15f, 2500f, 0.15f, 0.35f, 2.8f, 1.1f),
        new(0.8f, 0.003f, 3500f, 0.8f, 0.030f, 8000f, 1400f, 0.02f, 0.45f, 190f, 80f, 0.03f, 0.15f, 0.10f, 2000f, 0.40f, 4200f, 0.08f, 0.18f, 1.8f, 0.4f),
        new(1.1f, 0.008f, 1200f, 1.6f, 0.110f, 5000f, 350f, 0.07f, 1.2f, 120f, 40f, 0.12f, 0.55f, 0.45f, 900f, 0.0f, 0f, 0.18f, 0.40f, 3.0f, 1.3f),
        new(1.3f, 0.004f, 3000f, 1.1f, 0.055f, 9000f, 900f, 0.03f, 0.8f, 170f, 55f, 0.06f, 0.35f, 0.25f, 1400f, 0.30f, 3600f, 0.13f, 0.30f, 2.4f, 0.8f),
        new(1.5f, 0.006f, 1500f, 1.8f, 0.160f, 6000f, 250f, 0.10f, 1.5f, 100f, 28f, 0.20f, 0.80f, 0.70f, 700f, 0.20f, 2200f, 0.24f, 0.45f, 3.4f, 2.2f),
        new(1.1f, 0.005f, 2200f, 1.2f, 0.050f, 7000f, 700f, 0.035f, 0.9f, 150f, 50f, 0.06f, 0.30f, 0.20f, 1200f, 0.35f, 2900f, 0.12f, 0.28f, 2.6f, 0.6f),
    ];

    public static float[] ShotSound(int gun, SynthRandom r)
    {
        var p = Shots[gun];
        var b = Synth.Buffer(p.Length);
        float v = r.Range(0.97f, 1.03f);
        Synth.Noise(b, r, 0f, Env.Perc(0.0003f, p.CrackTau), p.Crack, FilterKind.High, p.CrackHp * v);
        Synth.Noise(b, r, 0.0005f, Env.Perc(0.001f, p.BodyTau), p.Body, FilterKind.Low, p.BodyFrom * v, p.BodyTo, p.BodySweep, 0.9f);
        Synth.Tone(b, 0f, Env.Perc(0.001f, p.ThumpTau), p.ThumpFrom * v, p.ThumpTo, p.ThumpTau * 0.5f, p.Thump);
        Synth.Noise(b, r, 0.004f, new Env(0.01f, 0.01f, p.TailTau), p.Tail, FilterKind.Low, p.TailCut, p.TailCut * 0.35f, p.TailTau, 0.8f);
        if (p.Mech > 0f)
        {
            float f = p.MechFreq * v;
            Synth.Modal(b, 0.002f, [f, f * 1.71f, f * 2.63f], [0.012f, 0.008f, 0.005f], [1f, 0.6f, 0.4f], p.Mech * 0.5f);
        }
        Synth.Drive(b, p.Drive);
        Synth.Echo(b, p.EchoDelay, 0.35f, p.EchoMix, 1800f);
        Synth.Room(b, 0.18f, 1.2f, 0.4f);
        if (gun == 3) Pump(b, r, 0.42f, 0.45f); // the pump is racked after every shell
        return EffectSounds.Finish(b, 0.95f);
    }

    public static float[] ReloadSound(int gun, SynthRandom r)
    {
        float[] b;
        switch (gun)
        {
            case 0: // pistol: release, magazine out, magazine in, slide racked
                b = Synth.Buffer(1.25f);
                Click(b, r, 0.04f, 3800f, 0.5f);
                Slide(b, r, 0.07f, 0.1f, 2500f, 1500f, 0.25f);
                Thud(b, r, 0.52f, 260f, 0.5f);
                Click(b, r, 0.54f, 3300f, 0.8f);
                Slide(b, r, 0.84f, 0.08f, 1800f, 3500f, 0.4f);
                Click(b, r, 0.93f, 2700f, 1f);
                break;
            case 1: // revolver: cylinder swings out, empties rattle out, speed loader, cylinder snaps shut, hammer
                b = Synth.Buffer(1.4f);
                Click(b, r, 0.04f, 2600f, 0.7f);
                Rattle(b, r, 0.2f, 0.18f, 6, 4200f, 0.35f);
                Slide(b, r, 0.58f, 0.06f, 3000f, 2000f, 0.25f);
                Click(b, r, 0.64f, 3100f, 0.6f);
                Click(b, r, 0.93f, 2200f, 1f);
                Thud(b, r, 0.93f, 200f, 0.4f);
                Click(b, r, 1.12f, 4600f, 0.45f);
                break;
            case 2: // SMG: quick magazine change, short bolt
                b = Synth.Buffer(0.95f);
                Click(b, r, 0.03f, 4500f, 0.5f);
                Slide(b, r, 0.05f, 0.07f, 3200f, 2000f, 0.2f);
                Thud(b, r, 0.38f, 320f, 0.4f);
                Click(b, r, 0.4f, 4100f, 0.8f);
                Slide(b, r, 0.6f, 0.06f, 2500f, 4500f, 0.35f);
                Click(b, r, 0.67f, 3600f, 0.9f);
                break;
            case 3: // shotgun: two shells pushed into the tube, then the pump
                b = Synth.Buffer(1.35f);
                for (int k = 0; k < 2; k++)
                {
                    float t = 0.08f + k * 0.3f;
                    Slide(b, r, t, 0.05f, 1500f, 900f, 0.2f);
                    Thud(b, r, t + 0.05f, 180f, 0.5f);
                    Click(b, r, t + 0.055f, 2400f, 0.5f);
                }
                Pump(b, r, 0.72f, 1f);
                break;
            case 4: // rifle: release, magazine out, seated with a slap, charging handle
                b = Synth.Buffer(1.3f);
                Click(b, r, 0.04f, 3500f, 0.55f);
                Slide(b, r, 0.08f, 0.12f, 2200f, 1300f, 0.3f);
                Thud(b, r, 0.5f, 230f, 0.7f);
                Click(b, r, 0.51f, 3000f, 0.9f);
                Slide(b, r, 0.8f, 0.1f, 1500f, 3200f, 0.4f);
                Click(b, r, 0.92f, 2500f, 1f);
                Thud(b, r, 0.92f, 300f, 0.3f);
                break;
            case 5: // heavy rifle: big magazine, heavy bolt
                b = Synth.Buffer(1.6f);
                Click(b, r, 0.05f, 2200f, 0.7f);
                Slide(b, r, 0.1f, 0.16f, 1400f, 800f, 0.35f);
                Thud(b, r, 0.6f, 140f, 1f);
                Click(b, r, 0.62f, 1900f, 0.9f);
                Slide(b, r, 0.95f, 0.18f, 900f, 2200f, 0.5f);
                Click(b, r, 1.16f, 1700f, 1f);
                Thud(b, r, 1.16f, 120f, 0.7f);
                break;
            default: // belt-fed: cover opens, belt rattles in, cover slammed, charged
                b = Synth.Buffer(1.55f);
                Click(b, r, 0.04f, 2400f, 0.8f);
                Rattle(b, r, 0.28f, 0.32f, 10, 3000f, 0.3f);
                Click(b, r, 0.85f, 2000f, 1f);
                Thud(b, r, 0.85f, 170f, 0.8f);
                Slide(b, r, 1.08f, 0.12f, 1200f, 2600f, 0.45f);
                Click(b, r, 1.21f, 2300f, 0.9f);
                break;
        }
        Synth.Room(b, 0.12f, 0.8f);
        return EffectSounds.Finish(b, 0.8f);
    }

    // ------------------------------------------------------------------ mechanical events

    /// <summary>Metal on metal: a sharp band of noise and a brief ring.</summary>
    private static void Click(float[] b, SynthRandom r, float t, float freq, float gain)
    {
        float f = freq * r.Range(0.96f, 1.04f);
        Synth.Noise(b, r, t, Env.Perc(0.0003f, 0.003f), gain, FilterKind.Band, f, -1f, 0.1f, 2.5f);
        Synth.Modal(b, t, [f * 0.9f, f * 1.53f, f * 2.37f], [0.02f, 0.012f, 0.007f], [1f, 0.5f, 0.3f], gain * 0.18f);
    }

    /// <summary>Parts sliding against each other: noise through a band that sweeps.</summary>
    private static void Slide(float[] b, SynthRandom r, float t, float duration, float from, float to, float gain) =>
        Synth.Noise(b, r, t, new Env(duration * 0.3f, duration * 0.4f, duration * 0.15f), gain, FilterKind.Band, from, to, duration * 0.6f, 2f);

    /// <summary>Something seated firmly: a short low knock.</summary>
    private static void Thud(float[] b, SynthRandom r, float t, float freq, float gain)
    {
        Synth.Tone(b, t, Env.Perc(0.001f, 0.025f), freq * 1.5f, freq, 0.01f, gain);
        Synth.Noise(b, r, t, Env.Perc(0.001f, 0.012f), gain * 0.5f, FilterKind.Low, 1200f);
    }

    /// <summary>Small loose metal parts: a run of quick tiny clicks.</summary>
    private static void Rattle(float[] b, SynthRandom r, float t, float duration, int count, float freq, float gain)
    {
        for (int k = 0; k < count; k++)
            Click(b, r, t + r.Range(0f, duration), freq * r.Range(0.8f, 1.25f), gain * r.Range(0.5f, 1f));
    }

    /// <summary>A pump action: the fore-end pulled back and pushed home.</summary>
    private static void Pump(float[] b, SynthRandom r, float t, float gain)
    {
        Slide(b, r, t, 0.09f, 1400f, 700f, 0.5f * gain);
        Click(b, r, t + 0.09f, 1800f, 0.7f * gain);
        Thud(b, r, t + 0.09f, 160f, 0.6f * gain);
        Slide(b, r, t + 0.16f, 0.07f, 800f, 1600f, 0.45f * gain);
        Click(b, r, t + 0.23f, 2300f, 0.9f * gain);
        Thud(b, r, t + 0.23f, 190f, 0.5f * gain);
    }
}
