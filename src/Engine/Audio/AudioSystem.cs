using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The engine's audio: the output device, the listener, distance attenuation and panning, and clips played once
/// at a world position on pooled temporary sources that go away when their clip ends.
/// </summary>
public sealed class AudioSystem
{
    private const string TemporaryName = "One shot audio";

    private readonly GameEngine engine;
    private IAudioOutput output;
    private readonly List<AudioListener> listeners = new(2);
    // Room for the default cap of sources: handing one back never grows a list.
    private readonly List<AudioSource> idleTemporary = new(64);
    private readonly List<AudioSource> busyTemporary = new(64);
    private float minDistance = 10f;
    private float maxDistance = 80f;

    internal AudioSystem(GameEngine engine)
    {
        this.engine = engine;
        output = new RecordingAudioOutput(engine.Time);
        engine.Scenes.SceneUnloading.Add(OnSceneUnloading);
    }

    /// <summary>
    /// Where voices go; a recorder until the host sets its device. Set it before anything plays: voices already
    /// started on the old output are not moved.
    /// </summary>
    public IAudioOutput Output
    {
        get => output;
        set => output = value ?? new RecordingAudioOutput(engine.Time);
    }

    /// <summary>The output when it is the headless recorder, else null.</summary>
    public RecordingAudioOutput? Recorder => output as RecordingAudioOutput;

    /// <summary>Up to this distance a positional sound plays at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) && value > 0.01f ? value : 10f;
    }

    /// <summary>At and beyond this distance a positional sound is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) && value > minDistance ? value : minDistance * 8f;
    }

    /// <summary>How far positional sounds are panned at most (0 = never, 1 = hard left/right).</summary>
    public float PanSpread { get; set; } = 0.75f;

    /// <summary>Most temporary sources sounding at once; the oldest is cut for a new one beyond this.</summary>
    public int MaxTemporarySources { get; set; } = 48;

    /// <summary>Temporary sources sounding now.</summary>
    public int TemporarySourceCount => busyTemporary.Count;

    /// <summary>The listener's transform: the last audio listener switched on, else the main camera; null = the origin.</summary>
    public Transform? ListenerTransform
    {
        get
        {
            if (listeners.Count > 0) return listeners[^1].Transform;
            return engine.Render.MainCamera?.Transform;
        }
    }

    public Vector3 ListenerPosition => ListenerTransform?.Position ?? Vector3.Zero;

    /// <summary>Level of a sound at <paramref name="distance"/> from the listener, 0..1: 1 up to the near distance,
    /// then falling as near/distance, faded to 0 at the far distance.</summary>
    public float Attenuation(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        float taper = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return minDistance / distance * taper;
    }

    public float Attenuation(Vector3 worldPosition) => Attenuation(Vector3.Distance(worldPosition, ListenerPosition));

    /// <summary>Stereo position of a world point as the listener hears it: -1 left .. 1 right.</summary>
    public float PanFor(Vector3 worldPosition)
    {
        var t = ListenerTransform;
        var offset = worldPosition - (t?.Position ?? Vector3.Zero);
        var right = t?.Right ?? Vector3.UnitX;
        float dist = offset.Length();
        if (!float.IsFinite(dist) || dist < 1e-5f) return 0f;
        float side = Vector3.Dot(offset, right) / Math.Max(dist, minDistance * 0.5f);
        return Math.Clamp(side, -1f, 1f) * Math.Clamp(PanSpread, 0f, 1f);
    }

    /// <summary>
    /// Plays a clip once at a world position on a temporary positional source, which is removed when the clip
    /// ends (or when the scene changes). A null clip plays nothing. Returns the source, or null.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var source = TakeTemporary();
        source.Transform.Position = position;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = false;
        source.Pitch = 1f;
        source.Positional = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// Makes idle temporary sources ahead, up to <paramref name="count"/> in all (never past
    /// <see cref="MaxTemporarySources"/>), so a burst of sounds in play takes sources instead of making objects.
    /// </summary>
    public void PrewarmTemporary(int count)
    {
        count = Math.Min(count, Math.Max(1, MaxTemporarySources));
        for (int made = idleTemporary.Count + busyTemporary.Count; made < count; made++)
        {
            var source = NewTemporary();
            source.SceneObject.SetActive(false);
            idleTemporary.Add(source);
        }
    }

    private AudioSource NewTemporary()
    {
        var obj = engine.CreateObject(TemporaryName);
        obj.SurviveSceneLoads = true; // kept as a pool; every scene change silences and parks it
        var source = obj.AddComponent<AudioSource>();
        source.Temporary = true;
        return source;
    }

    private AudioSource TakeTemporary()
    {
        while (idleTemporary.Count > 0)
        {
            var s = idleTemporary[^1];
            idleTemporary.RemoveAt(idleTemporary.Count - 1);
            if (s.IsDestroyed) continue;
            s.SceneObject.SetActive(true);
            busyTemporary.Add(s);
            return s;
        }
        if (busyTemporary.Count >= Math.Max(1, MaxTemporarySources))
        {
            // Reuse the oldest sound still playing.
            var oldest = busyTemporary[0];
            busyTemporary.RemoveAt(0);
            if (!oldest.IsDestroyed)
            {
                oldest.Stop();
                busyTemporary.Add(oldest);
                return oldest;
            }
        }
        var made = NewTemporary();
        busyTemporary.Add(made);
        return made;
    }

    internal void ReturnTemporary(AudioSource source)
    {
        int i = ReferenceSearch.IndexOf(busyTemporary, source);
        if (i < 0) return;
        busyTemporary.RemoveAt(i);
        if (source.IsDestroyed) return;
        source.Stop();
        source.Clip = null;
        source.SceneObject.SetActive(false);
        idleTemporary.Add(source);
    }

    private void OnSceneUnloading(string scene)
    {
        for (int i = busyTemporary.Count - 1; i >= 0; i--) ReturnTemporary(busyTemporary[i]);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);
}
