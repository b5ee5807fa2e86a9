using System.Runtime.CompilerServices;

namespace TileArena.Game.Audio.Synthesis;

/// <summary>A sound for the mixer: samples ready now, or a recipe rendered when the mix is made (in parallel with the others).</summary>
internal sealed class MixSound
{
    private Func<float[]>? make;
    private float[]? data;

    public MixSound(float[] data, bool stereo = false) { this.data = data; Stereo = stereo; }
    public MixSound(Func<float[]> make, bool stereo) { this.make = make; Stereo = stereo; }

    public bool Stereo { get; }
    public bool Ready => data != null;
    public float[] Data => data ?? throw new InvalidOperationException("The sound has not been rendered yet.");

    public void Render()
    {
        if (data != null) return;
        data = make!();
        make = null;
    }
}

/// <summary>
/// Lays sounds on a step grid into a stereo loop. Everything wraps around the end, and the delay runs over the
/// loop twice, so the last sample leads seamlessly into the first: the track loops without a seam. Parts marked
/// "ducked" dip under every kick drum (the pumping of dance music).
/// </summary>
internal sealed class MusicMixer
{
    private struct Placed
    {
        public MixSound Sound;
        public int Frame;
        public float Left, Right, Send;
        public bool Ducked;
    }

    private const int Rate = Synth.Rate;
    private readonly List<Placed> placed = new(4096);
    private readonly List<int> kickSteps = new(512);

    public readonly int Frames;
    public readonly int TotalSteps;
    public const int StepsPerBar = 16;

    public float DuckDepth { get; set; } = 0.55f;
    public float DuckRelease { get; set; } = 0.11f;
    public float DelayLeft { get; set; } = 0.375f;
    public float DelayRight { get; set; } = 0.25f;
    public float DelayFeedback { get; set; } = 0.38f;
    public float DelayMix { get; set; } = 0.5f;
    /// <summary>Target loudness (RMS) of the finished track.</summary>
    public float Loudness { get; set; } = 0.17f;

    public MusicMixer(float bpm, int bars)
    {
        TotalSteps = bars * StepsPerBar;
        Frames = FrameCount(bpm, bars);
    }

    public static int FrameCount(float bpm, int bars) => (int)MathF.Round(bars * 4 * 60f / bpm * Rate);

    public float StepSeconds => (float)Frames / Rate / TotalSteps;

    public int StepFrame(int step) => (int)((long)step * Frames / TotalSteps);

    /// <summary>A sound at a step, panned -1..1 (a stereo sound keeps its own image), with a share sent to the delay.</summary>
    public void Add(MixSound sound, int step, float gain, float pan = 0f, float send = 0f, bool ducked = false)
    {
        float l = gain, r = gain;
        if (!sound.Stereo)
        {
            // Constant power: the centre is -3 dB on each side.
            float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            l = gain * MathF.Cos(a) * 1.41421356f;
            r = gain * MathF.Sin(a) * 1.41421356f;
        }
        placed.Add(new Placed { Sound = sound, Frame = StepFrame(step), Left = l, Right = r, Send = send * gain, Ducked = ducked });
    }

    /// <summary>A kick drum: placed like any sound, and the ducked parts dip under it.</summary>
    public void Kick(MixSound sound, int step, float gain)
    {
        Add(sound, step, gain);
        kickSteps.Add(((step % TotalSteps) + TotalSteps) % TotalSteps);
    }

    /// <summary>Renders the pending sounds and mixes everything into one interleaved stereo loop at the target loudness.</summary>
    public float[] Render()
    {
        var pending = new HashSet<MixSound>();
        foreach (var p in placed) if (!p.Sound.Ready) pending.Add(p.Sound);
        Parallel.ForEach(pending, s => s.Render());

        var duck = BuildDuck();
        var output = new float[Frames * 2];
        var send = new float[Frames];
        PlaceAll(output, send, duck);
        ApplyDelay(output, send);
        Master(output);
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] BuildDuck()
    {
        var duck = new float[Frames];
        Array.Fill(duck, 1f);
        if (kickSteps.Count == 0 || DuckDepth <= 0f) return duck;
        int curveLength = Math.Min(Frames, (int)(DuckRelease * 5f * Rate));
        var curve = new float[curveLength];
        int attack = (int)(0.004f * Rate);
        for (int i = 0; i < curveLength; i++)
        {
            float dip = DuckDepth * MathF.Exp(-(float)i / (DuckRelease * Rate));
            if (i < attack) dip *= (float)i / attack;
            curve[i] = 1f - dip;
        }
        foreach (var step in kickSteps)
        {
            int start = StepFrame(step);
            int first = Math.Min(curveLength, Frames - start);
            for (int i = 0; i < first; i++) duck[start + i] = Math.Min(duck[start + i], curve[i]);
            for (int i = first; i < curveLength; i++) duck[i - first] = Math.Min(duck[i - first], curve[i]);
        }
        return duck;
    }

    /// <summary>
    /// Mixes every placed sound. The loop is cut into bands mixed in parallel; each band adds its sounds in the
    /// order they were placed, so the result is the same on any number of cores.
    /// </summary>
    private void PlaceAll(float[] output, float[] send, float[] duck)
    {
        const int Bands = 16;
        int bandLength = (Frames + Bands - 1) / Bands;
        Parallel.For(0, Bands, band =>
        {
            int lo = band * bandLength, hi = Math.Min(Frames, lo + bandLength);
            for (int i = 0; i < placed.Count; i++) Place(output, send, placed[i], duck, lo, hi);
        });
    }

    /// <summary>Adds the part of one sound that falls in frames [lo, hi), wrapping around the loop's end.</summary>
    private void Place(float[] output, float[] send, in Placed p, float[] duck, int lo, int hi)
    {
        var sound = p.Sound;
        int n = sound.Stereo ? sound.Data.Length / 2 : sound.Data.Length;
        int frame = ((p.Frame % Frames) + Frames) % Frames;
        for (int done = 0; done < n;)
        {
            int run = Math.Min(n - done, Frames - frame);
            int a = Math.Max(frame, lo), b = Math.Min(frame + run, hi);
            if (a < b) PlaceRun(output, send, p, duck, done + (a - frame), a, b - a);
            done += run;
            frame = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlaceRun(float[] output, float[] send, in Placed p, float[] duck, int from, int frame, int count)
    {
        var d = p.Sound.Data;
        float gl = p.Left, gr = p.Right, gs = p.Send * 0.5f;
        bool ducked = p.Ducked;
        if (p.Sound.Stereo)
        {
            for (int k = 0; k < count; k++)
            {
                int f = frame + k, s = 2 * (from + k);
                float g = ducked ? duck[f] : 1f;
                float l = d[s] * g, r = d[s + 1] * g;
                output[2 * f] += l * gl;
                output[2 * f + 1] += r * gr;
                if (gs != 0f) send[f] += (l + r) * gs;
            }
        }
        else
        {
            for (int k = 0; k < count; k++)
            {
                int f = frame + k;
                float x = ducked ? d[from + k] * duck[f] : d[from + k];
                output[2 * f] += x * gl;
                output[2 * f + 1] += x * gr;
                if (gs != 0f) send[f] += 2f * x * gs;
            }
        }
    }

    /// <summary>A ping-pong delay over the send, run over the loop twice so its echoes wrap around the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyDelay(float[] output, float[] send)
    {
        int dl = Math.Max(1, (int)(DelayLeft * Rate)), dr = Math.Max(1, (int)(DelayRight * Rate));
        var lineL = new float[dl];
        var lineR = new float[dr];
        var lpL = new OnePole(3500f, Rate);
        var lpR = new OnePole(3500f, Rate);
        var hp = new OnePole(250f, Rate);
        int pl = 0, pr = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Frames; i++)
            {
                float x = hp.High(send[i]);
                float yl = lineL[pl], yr = lineR[pr];
                lineL[pl] = lpL.Low(x + yr * DelayFeedback);
                lineR[pr] = lpR.Low(yl);
                if (++pl == dl) pl = 0;
                if (++pr == dr) pr = 0;
                if (pass == 1)
                {
                    output[2 * i] += yl * DelayMix;
                    output[2 * i + 1] += yr * DelayMix;
                }
            }
        }
    }

    /// <summary>Removes any offset, brings the track to the target loudness and rounds off the loudest peaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Master(float[] output)
    {
        double sum = 0, mean = 0;
        for (int i = 0; i < output.Length; i++) mean += output[i];
        float dc = (float)(mean / output.Length);
        for (int i = 0; i < output.Length; i++) { float y = output[i] - dc; output[i] = y; sum += y * (double)y; }
        float rms = (float)Math.Sqrt(sum / output.Length);
        if (rms < 1e-7f) return;
        float gain = Loudness / rms * 1.1f;
        float peak = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float y = Synth.Sat(output[i] * gain) * 0.9f;
            output[i] = y;
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        if (peak > 0.97f)
        {
            float g = 0.97f / peak;
            for (int i = 0; i < output.Length; i++) output[i] *= g;
        }
    }
}
