using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>One pool of the object pooler: the tag it is asked for by, the template and the number of copies.</summary>
public sealed class Pool
{
    public string tag;
    public Template prefab;
    public int size;

    public Pool(string tag, Template prefab, int size)
    {
        this.tag = tag;
        this.prefab = prefab;
        this.size = size;
    }
}
