using System.Numerics;

namespace TileArena.Engine;

/// <summary>How a voice starts: its level, stereo position, looping and speed, plus where and when (for recorders).</summary>
public readonly record struct VoiceStart(float Volume, float Pan, bool Loop, float Pitch, bool Positional, Vector3 Position, float Time);

/// <summary>
/// The sound device as the engine sees it. The host implements it (Raylib on the desktop); headless runs and tests
/// use <see cref="RecordingAudioOutput"/>. Handles are positive and never reused; 0 means "no voice".
/// Volume is 0..1, pan is -1 (left) .. 1 (right).
/// </summary>
public interface IAudioOutput
{
    int Start(AudioClip clip, in VoiceStart start);
    void SetVolume(int voice, float volume);
    void SetPan(int voice, float pan);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Once per frame, from the host's loop.</summary>
    void Update();
}
