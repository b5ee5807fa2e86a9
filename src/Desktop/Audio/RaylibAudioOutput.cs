using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Each clip is loaded once as a sound; overlapping voices of the same clip
/// use aliases of it (which share its samples), at most five per clip, made as needed. The final mix goes through
/// the master limiter, and the music (long voices and loops) dips under heavy fire. Without an audio device, or when
/// muted, it stays silent and says so once in the log; so does it when the device stops taking sound mid-game (its
/// sound server went away, see <see cref="AudioStallWatch"/>). Main thread only (the limiter runs on the audio thread).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoices = 64;
    /// <summary>Most voices one sound plays at once: a sixth shot of the same gun cuts the oldest, it never piles up.</summary>
    private const int MaxSoundsPerClip = 5;

    private sealed class ClipSounds
    {
        public readonly Sound[] Sounds = new Sound[MaxSoundsPerClip]; // [0] owns the samples, the rest are aliases
        public int Count;
        public bool Valid;
    }

    private struct Voice
    {
        public int Handle;
        public ClipSounds Clip;
        public int Slot;
        public bool Loop;
        /// <summary>A long voice (a music track or a loop): it dips under heavy fire.</summary>
        public bool Music;
        public float Volume;
    }

    /// <summary>Voices at least this long (seconds), and every loop, are music to the ducking.</summary>
    private const float MusicLength = 8f;

    // The master bus: raylib hands the final mix to this limiter before the device gets it.
    private static readonly MasterLimiter Limiter = new(44100);
    private readonly MusicDucking ducking = new();
    private float appliedDuck = 1f;
    private bool limiterAttached;
    private double lastUpdate;

    private readonly Log log;
    private bool enabled;
    /// <summary>The device opening on a worker; the main thread takes its outcome at the output's first use.</summary>
    private Task<bool>? opening;
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(64);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private int nextHandle;
    private bool disposed;
    private readonly PendingVoices pending = new();
    private readonly Action<int, AudioClip, VoiceStart> startNow;

    /// <summary>
    /// Opens the default audio device unless <paramref name="mute"/>. The device opens on a worker thread (raylib's
    /// sound shares nothing with its window, which opens meanwhile); the output's first use waits for it.
    /// </summary>
    public RaylibAudioOutput(Log log, bool mute)
    {
        this.log = log;
        startNow = StartNow;
        if (mute)
        {
            log.Info("Sound is off (--mute).");
            return;
        }
        opening = Task.Run(() =>
        {
            InitAudioDevice();
            return (bool)IsAudioDeviceReady();
        });
    }

    /// <summary>Main thread: takes the device opening's outcome (waiting for it), once.</summary>
    private void FinishOpening()
    {
        var pending = opening;
        if (pending == null) return;
        opening = null;
        bool ready;
        try { ready = pending.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"No audio device ({e.Message}): the game runs without sound.");
            return;
        }
        if (!ready)
        {
            log.Warning("No audio device: the game runs without sound.");
            return;
        }
        enabled = true;
        AttachAudioMixedProcessor(&LimitMix);
        limiterAttached = true;
    }

    /// <summary>Lowest gain the limiter has applied since start (1 = it never had to).</summary>
    public static float LimiterLowestGain => Limiter.LowestGain;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames)
    {
        // The device mixes 32-bit float stereo.
        Limiter.Process(new Span<float>(buffer, (int)frames * 2), 2);
        Interlocked.Increment(ref mixes);
    }

    // Final mixes run so far, counted on the device's thread: the main thread watches it move.
    private static long mixes;
    private readonly AudioStallWatch stallWatch = new();

    /// <summary>True when sound really goes to a device.</summary>
    public bool IsAudible
    {
        get
        {
            if (opening != null) FinishOpening();
            return enabled && !disposed;
        }
    }

    public int Start(AudioClip clip, in VoiceStart start)
    {
        int handle = ++nextHandle;
        if (!IsAudible || clip == null) return handle;
        if (!clip.IsLoaded)
        {
            // Music still being made on a worker: the frame goes on, and the voice starts once the samples exist.
            pending.Add(handle, clip, start);
            _ = Task.Run(clip.EnsureLoaded);
            return handle;
        }
        StartNow(handle, clip, start);
        return handle;
    }

    private void StartNow(int handle, AudioClip clip, VoiceStart start)
    {
        var sounds = SoundsOf(clip);
        if (!sounds.Valid) return;

        int slot = FreeSlotOf(sounds);
        if (slot < 0) return;
        int v = FreeVoice();
        ref var voice = ref voices[v];
        if (voice.Handle != 0) StopSound(voice.Clip.Sounds[voice.Slot]);
        var sound = sounds.Sounds[slot];
        float volume = Math.Clamp(start.Volume, 0f, 1f);
        bool music = start.Loop || clip.Length >= MusicLength;
        if (!music) ducking.NoteEffect((float)GetTime());
        SetSoundVolume(sound, music ? volume * appliedDuck : volume);
        SetSoundPan(sound, RaylibPan(start.Pan));
        SetSoundPitch(sound, start.Pitch > 0f ? start.Pitch : 1f);
        PlaySound(sound);
        voice = new Voice { Handle = handle, Clip = sounds, Slot = slot, Loop = start.Loop, Music = music, Volume = volume };
    }

    public void SetVolume(int voice, float volume)
    {
        if (pending.SetVolume(voice, volume)) return;
        int v = Find(voice);
        if (v < 0) return;
        float level = Math.Clamp(volume, 0f, 1f);
        voices[v].Volume = level;
        SetSoundVolume(SoundOf(v), voices[v].Music ? level * appliedDuck : level);
    }

    public void SetPan(int voice, float pan)
    {
        if (pending.SetPan(voice, pan)) return;
        int v = Find(voice);
        if (v >= 0) SetSoundPan(SoundOf(v), RaylibPan(pan));
    }

    public void Stop(int voice)
    {
        if (pending.Remove(voice)) return;
        int v = Find(voice);
        if (v < 0) return;
        StopSound(SoundOf(v));
        voices[v] = default;
    }

    public bool IsPlaying(int voice)
    {
        if (pending.Contains(voice)) return true; // it will be heard as soon as its samples exist
        int v = Find(voice);
        return v >= 0 && IsSoundPlaying(SoundOf(v));
    }

    /// <summary>Once per frame: lets finished voices go and restarts looping ones.</summary>
    public void Update()
    {
        if (!IsAudible) return;
        if (pending.Count > 0) pending.StartReady(startNow);
        double now = GetTime();
        if (stallWatch.Look(Interlocked.Read(ref mixes), now))
        {
            // Nothing more is heard, and closing such a device at exit would wait on it for good: leave it alone.
            log.Warning("The audio device stopped taking sound (its sound server went away?): the game goes on without sound.");
            enabled = false;
            return;
        }
        // The music (long voices and loops) dips a little under heavy fire.
        float duck = ducking.Update((float)now, (float)(now - lastUpdate));
        lastUpdate = now;
        bool reDuck = MathF.Abs(duck - appliedDuck) > 0.005f;
        if (reDuck) appliedDuck = duck;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Handle == 0) continue;
            var sound = voice.Clip.Sounds[voice.Slot];
            if (reDuck && voice.Music) SetSoundVolume(sound, voice.Volume * appliedDuck);
            if (IsSoundPlaying(sound)) continue;
            if (voice.Loop) PlaySound(sound);
            else voice = default;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        FinishOpening(); // a device still opening is closed too
        disposed = true;
        Array.Clear(voices);
        pending.Clear();
        if (!enabled) return;
        if (limiterAttached) DetachAudioMixedProcessor(&LimitMix);
        foreach (var c in clips.Values)
        {
            if (!c.Valid) continue;
            for (int i = c.Count - 1; i >= 1; i--) UnloadSoundAlias(c.Sounds[i]);
            UnloadSound(c.Sounds[0]);
        }
        clips.Clear();
        CloseWithin(CloseAudioDevice, CloseLimit, log);
    }

    /// <summary>How long closing the device may take before the game leaves it and goes on with its exit.</summary>
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Closes the device on a worker and waits at most <paramref name="limit"/>. When the sound server goes away
    /// mid-game (it crashed, or was restarted), raylib's audio thread can wait on the dead connection for good, and
    /// closing the device waits for that thread: the game would never exit. False when it was left open.
    /// </summary>
    internal static bool CloseWithin(Action close, TimeSpan limit, Log log)
    {
        var closing = Task.Run(close);
        bool closed;
        try { closed = closing.Wait(limit); }
        catch (AggregateException e)
        {
            log.Warning($"Closing the audio device failed ({e.InnerException?.Message}).");
            return false;
        }
        if (!closed) log.Warning($"The audio device did not close within {limit.TotalSeconds:0} s (its sound server went away?): the game exits without waiting for it.");
        return closed;
    }

    // raylib: 0.5 is the centre and 1 is fully left; the engine: -1 left .. 1 right.
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);

    private Sound SoundOf(int v) => voices[v].Clip.Sounds[voices[v].Slot];

    private int Find(int handle)
    {
        if (handle <= 0 || !IsAudible) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Handle == handle) return i;
        return -1;
    }

    /// <summary>A free voice, or the oldest one (cut for the new sound).</summary>
    private int FreeVoice()
    {
        int oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Handle == 0) return i;
            if (voices[i].Handle < voices[oldest].Handle) oldest = i;
        }
        return oldest;
    }

    /// <summary>A sound of the clip no voice is using: an idle one, a new alias, or the one playing longest.</summary>
    private int FreeSlotOf(ClipSounds c)
    {
        for (int s = 0; s < c.Count; s++)
        {
            int user = VoiceUsing(c, s);
            if (user < 0) return s;
            if (!voices[user].Loop && !IsSoundPlaying(c.Sounds[s])) { voices[user] = default; return s; }
        }
        if (c.Count < MaxSoundsPerClip && IsAudioDeviceReady() && IsSoundValid(c.Sounds[0]))
        {
            var alias = LoadSoundAlias(c.Sounds[0]);
            if (IsSoundValid(alias))
            {
                c.Sounds[c.Count] = alias;
                return c.Count++;
            }
        }
        int oldest = -1, oldestHandle = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Handle == 0 || voices[i].Clip != c) continue;
            if (oldest < 0 || voices[i].Handle < oldestHandle) { oldest = i; oldestHandle = voices[i].Handle; }
        }
        if (oldest < 0) return -1;
        int slot = voices[oldest].Slot;
        StopSound(c.Sounds[slot]);
        voices[oldest] = default;
        return slot;
    }

    private int VoiceUsing(ClipSounds c, int slot)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Handle != 0 && voices[i].Clip == c && voices[i].Slot == slot) return i;
        return -1;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        c = new ClipSounds();
        clips[clip] = c;
        try
        {
            var samples = clip.Samples;
            fixed (float* data = samples)
            {
                // raylib copies and converts the samples; the wave's own memory stays ours.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount, // raylib's frame count
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                c.Sounds[0] = LoadSoundFromWave(wave);
            }
            c.Valid = IsSoundValid(c.Sounds[0]);
            if (c.Valid) c.Count = 1;
            else log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent.");
        }
        catch (Exception e)
        {
            log.Exception(e, $"loading sound '{clip.Name}'");
        }
        return c;
    }
}
