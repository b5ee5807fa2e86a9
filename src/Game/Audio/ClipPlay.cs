using TileArena.Engine;

namespace TileArena.Game.Audio;

/// <summary>Lets a button play a clip through the audio manager.</summary>
public sealed class ClipPlay : Component
{
    public void ClipsPlay(AudioClip? AudioToPlay)
    {
        if (AudioToPlay == null) return;
        AudioManager.instance?.PlayClip(AudioToPlay);
    }
}
