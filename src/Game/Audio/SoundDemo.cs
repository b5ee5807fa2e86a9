using TileArena.Engine;

namespace TileArena.Game.Audio;

/// <summary>
/// Fires the guns' shots in turn at its own position every <see cref="interval"/> seconds, each followed by the
/// casing sound, through the audio manager like a real gun. The showcase scene uses it so that effects can be
/// heard (and a recording of the game's output checked) before the play scenes exist.
/// </summary>
public sealed class SoundDemo : Component
{
    public AudioClip?[] shots = [];
    public float interval = 1.5f;
    public float shellDelay = 0.489f;

    private int next;

    /// <summary>Shots fired so far.</summary>
    public int ShotCount { get; private set; }

    protected override void Start()
    {
        if (shots.Length > 0 && interval > 0f) InvokeRepeating(nameof(Fire), interval, interval);
    }

    private void Fire()
    {
        var manager = AudioManager.instance;
        if (manager == null) return;
        manager.PlaySound(shots[next], Transform.Position);
        next = (next + 1) % shots.Length;
        ShotCount++;
        Invoke(nameof(Shell), shellDelay);
    }

    private void Shell() => AudioManager.instance?.PlaySound(SoundNames.ShellSound, Transform.Position);
}
