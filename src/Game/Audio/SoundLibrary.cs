using TileArena.Engine;

namespace TileArena.Game.Audio;

/// <summary>The named groups of effect clips the audio manager plays by name.</summary>
public sealed class SoundLibrary : Component
{
    /// <summary>Per-object setting: the groups, in order.</summary>
    public List<SoundGroup> soundGroup = new();

    public readonly Dictionary<string, AudioClip[]> groupDictianary = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        foreach (var g in soundGroup)
        {
            if (g == null || string.IsNullOrEmpty(g.groupID))
            {
                Log.Warning("Sound library: a group without a name is left out.");
                continue;
            }
            if (g.group == null || g.group.Length == 0 || Array.IndexOf(g.group, null) >= 0)
            {
                Log.Warning($"Sound library: group '{g.groupID}' has a missing clip; it is left out.");
                continue;
            }
            if (!groupDictianary.TryAdd(g.groupID, g.group))
                Log.Warning($"Sound library: group '{g.groupID}' is defined twice; the first one is kept.");
        }
    }

    /// <summary>A clip drawn at random from the named group, or null when no group has that name.</summary>
    public AudioClip? GetClipFromName(string name)
    {
        if (name == null || !groupDictianary.TryGetValue(name, out var clips)) return null;
        return clips[Engine.Random.Next(0, clips.Length)];
    }
}
