namespace TileArena.Engine;

/// <summary>
/// Plays clips into the engine's audio output: one main voice (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots. Playback position is kept here from engine real time, so <see cref="IsPlaying"/> is
/// known without a device; audio runs in real time and does not slow with the time scale. A source switched off
/// or destroyed stops its voices; a source on an object that survives scene loads keeps playing.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 16;

    private struct OneShot
    {
        public int Voice;
        public float EndsAt;
        public float Scale;
    }

    private float volume = 1f;
    private float pitch = 1f;
    private float stereoPan;

    // The main voice.
    private bool playing;
    private int voice;
    private AudioClip? voiceClip;
    private float voiceStart;
    private float voicePitch = 1f;
    private bool voiceLoop;

    private OneShot[]? oneShots;
    private int oneShotCount;

    // What the output was last told for a positional source (the listener moves).
    private float appliedAttenuation = -1f;
    private float appliedPan;

    /// <summary>Set on the engine's pooled sources for clips played at a point.</summary>
    internal bool Temporary;

    public AudioClip? Clip { get; set; }

    /// <summary>Level 0..1; applies at once to every voice of this source.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == volume) return;
            volume = v;
            ApplyLevels(force: true);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Playback speed (1 = normal); applies to voices started afterwards.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 8f) : 1f;
    }

    /// <summary>Left -1 .. right 1, for a source that is not positional.</summary>
    public float StereoPan
    {
        get => stereoPan;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            if (p == stereoPan) return;
            stereoPan = p;
            ApplyLevels(force: true);
        }
    }

    /// <summary>When true the source is heard from its position: quieter with distance from the listener, panned.</summary>
    public bool Positional { get; set; }

    /// <summary>True while the main voice is playing (a looping voice until stopped).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (voiceLoop) return true;
            return Clock.UnscaledTime - voiceStart < voiceClip!.Length / voicePitch;
        }
    }

    /// <summary>Seconds into the main voice's clip.</summary>
    public new float Time
    {
        get
        {
            if (!playing) return 0f;
            float t = (Clock.UnscaledTime - voiceStart) * voicePitch;
            float len = voiceClip!.Length;
            if (voiceLoop) return len > 0f ? t % len : 0f;
            return Math.Min(t, len);
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            float now = Clock.UnscaledTime;
            for (int i = 0; i < oneShotCount; i++) if (oneShots![i].EndsAt > now) n++;
            return n;
        }
    }

    /// <summary>The output's handle of the main voice (0 when none).</summary>
    public int VoiceHandle => playing ? voice : 0;

    private Clock Clock => Engine.Time;
    private IAudioOutput Output => Engine.Audio.Output;
    private bool CanPlay => !IsDestroyed && (!Awakened || SceneObject.ActiveInHierarchy);

    /// <summary>Starts <see cref="Clip"/> from the beginning on the main voice, replacing what it played.</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip == null || !CanPlay) return;
        float now = Clock.UnscaledTime;
        Spatial(out float att, out float pan);
        voice = Output.Start(clip, new VoiceStart(volume * att, pan, Loop, pitch, Positional, Transform.Position, now));
        playing = true;
        voiceClip = clip;
        voiceStart = now;
        voicePitch = pitch;
        voiceLoop = Loop;
        appliedAttenuation = att;
        appliedPan = pan;
    }

    /// <summary>Plays a clip once over whatever else plays, at this source's level times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        oneShots ??= new OneShot[MaxOneShots];
        float now = Clock.UnscaledTime;
        DropFinishedOneShots(now);
        int slot = oneShotCount;
        if (slot == MaxOneShots)
        {
            // Full: the voice that would end first makes room.
            slot = 0;
            for (int i = 1; i < MaxOneShots; i++) if (oneShots[i].EndsAt < oneShots[slot].EndsAt) slot = i;
            if (oneShots[slot].Voice > 0) Output.Stop(oneShots[slot].Voice);
        }
        else oneShotCount++;
        Spatial(out float att, out float pan);
        int handle = Output.Start(clip, new VoiceStart(Math.Min(1f, volume * volumeScale) * att, pan, false, pitch, Positional, Transform.Position, now));
        oneShots[slot] = new OneShot { Voice = handle, EndsAt = now + clip.Length / pitch, Scale = volumeScale };
        appliedAttenuation = att;
        appliedPan = pan;
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots == null) return;
        for (int i = 0; i < oneShotCount; i++)
            if (oneShots[i].Voice > 0) SafeStop(oneShots[i].Voice);
        oneShotCount = 0;
    }

    private void StopMain()
    {
        if (!playing) return;
        playing = false;
        if (voice > 0) SafeStop(voice);
        voice = 0;
        voiceClip = null;
    }

    private void SafeStop(int handle)
    {
        try { Output.Stop(handle); }
        catch (Exception e) { Log.Exception(e, "stopping a voice"); }
    }

    private void Spatial(out float attenuation, out float pan)
    {
        if (!Positional) { attenuation = 1f; pan = stereoPan; return; }
        var audio = Engine.Audio;
        var p = Transform.Position;
        attenuation = audio.Attenuation(p);
        pan = audio.PanFor(p);
    }

    private void ApplyLevels(bool force)
    {
        if (SceneObject == null || (!playing && oneShotCount == 0)) return;
        Spatial(out float att, out float pan);
        bool levelChanged = force || MathF.Abs(att - appliedAttenuation) > 1e-4f;
        bool panChanged = force || MathF.Abs(pan - appliedPan) > 1e-4f;
        if (!levelChanged && !panChanged) return;
        appliedAttenuation = att;
        appliedPan = pan;
        var output = Output;
        if (playing && voice > 0)
        {
            if (levelChanged) output.SetVolume(voice, volume * att);
            if (panChanged) output.SetPan(voice, pan);
        }
        for (int i = 0; i < oneShotCount; i++)
        {
            ref var s = ref oneShots![i];
            if (s.Voice <= 0) continue;
            if (levelChanged) output.SetVolume(s.Voice, Math.Min(1f, volume * s.Scale) * att);
            if (panChanged) output.SetPan(s.Voice, pan);
        }
    }

    private void DropFinishedOneShots(float now)
    {
        int w = 0;
        for (int r = 0; r < oneShotCount; r++)
            if (oneShots![r].EndsAt > now) oneShots[w++] = oneShots[r];
        oneShotCount = w;
    }

    protected internal override void LateUpdate()
    {
        if (!playing && oneShotCount == 0) return;
        float now = Clock.UnscaledTime;
        if (playing && !voiceLoop && now - voiceStart >= voiceClip!.Length / voicePitch)
        {
            playing = false; // the output lets a finished voice go by itself
            voice = 0;
            voiceClip = null;
        }
        if (oneShotCount > 0) DropFinishedOneShots(now);
        if (Positional) ApplyLevels(force: false);
        if (Temporary && !playing && oneShotCount == 0) Engine.Audio.ReturnTemporary(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
