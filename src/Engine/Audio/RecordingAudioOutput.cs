using System.Numerics;

namespace TileArena.Engine;

/// <summary>One voice as a <see cref="RecordingAudioOutput"/> kept it.</summary>
public struct PlayedSound
{
    public int Handle;
    public AudioClip Clip;
    /// <summary>Engine real time at the start.</summary>
    public float StartTime;
    public float StartVolume;
    public float StartPan;
    /// <summary>Level and pan now (after later changes).</summary>
    public float Volume;
    public float Pan;
    public bool Loop;
    public float Pitch;
    public bool Positional;
    public Vector3 Position;
    /// <summary>Real time of an explicit stop, or -1.</summary>
    public float StopTime;

    public readonly string Name => Clip.Name;
    public readonly bool Stopped => StopTime >= 0f;
}

/// <summary>
/// A silent output that remembers what was played, when (engine real time), where and at what level. The last
/// <see cref="Capacity"/> voices are kept in a ring, so a long headless run stays bounded and allocates nothing.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly PlayedSound[] ring;
    private readonly Clock? clock;
    private int total;

    public RecordingAudioOutput(Clock? clock = null, int capacity = 4096)
    {
        this.clock = clock;
        ring = new PlayedSound[Math.Max(16, capacity)];
    }

    public int Capacity => ring.Length;
    /// <summary>Voices started since creation (or the last <see cref="Clear"/>).</summary>
    public int TotalStarted => total;
    /// <summary>Voices still kept, oldest first through the indexer.</summary>
    public int Count => Math.Min(total, ring.Length);
    public PlayedSound this[int index] => ring[(FirstKept + index) % ring.Length];
    public int UpdateCount { get; private set; }

    private int FirstKept => total > ring.Length ? total - ring.Length : 0;

    /// <summary>A copy of the kept voices, oldest first (for tests and diagnostics; allocates).</summary>
    public List<PlayedSound> Played
    {
        get
        {
            var list = new List<PlayedSound>(Count);
            for (int i = 0; i < Count; i++) list.Add(this[i]);
            return list;
        }
    }

    public void Clear()
    {
        Array.Clear(ring);
        total = 0;
    }

    public int Start(AudioClip clip, in VoiceStart start)
    {
        int handle = ++total;
        ring[(handle - 1) % ring.Length] = new PlayedSound
        {
            Handle = handle, Clip = clip, StartTime = start.Time,
            StartVolume = start.Volume, Volume = start.Volume, StartPan = start.Pan, Pan = start.Pan,
            Loop = start.Loop, Pitch = start.Pitch, Positional = start.Positional, Position = start.Position,
            StopTime = -1f,
        };
        return handle;
    }

    private ref PlayedSound Slot(int handle, out bool found)
    {
        ref var s = ref ring[((handle - 1) % ring.Length + ring.Length) % ring.Length];
        found = handle > 0 && handle <= total && s.Handle == handle;
        return ref s;
    }

    public void SetVolume(int voice, float volume)
    {
        ref var s = ref Slot(voice, out bool found);
        if (found) s.Volume = volume;
    }

    public void SetPan(int voice, float pan)
    {
        ref var s = ref Slot(voice, out bool found);
        if (found) s.Pan = pan;
    }

    public void Stop(int voice)
    {
        ref var s = ref Slot(voice, out bool found);
        if (found && s.StopTime < 0f) s.StopTime = clock?.UnscaledTime ?? s.StartTime;
    }

    public bool IsPlaying(int voice)
    {
        ref var s = ref Slot(voice, out bool found);
        if (!found || s.Stopped) return false;
        if (s.Loop) return true;
        float now = clock?.UnscaledTime ?? s.StartTime;
        return now - s.StartTime < s.Clip.Length / s.Pitch;
    }

    public void Update() => UpdateCount++;
}
