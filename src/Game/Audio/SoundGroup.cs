using TileArena.Engine;

namespace TileArena.Game.Audio;

/// <summary>A named set of interchangeable clips in the sound library; one is drawn at random on each play.</summary>
public sealed class SoundGroup
{
    public string groupID;
    public AudioClip[] group;

    public SoundGroup(string groupID, AudioClip[] group)
    {
        this.groupID = groupID;
        this.group = group;
    }
}
