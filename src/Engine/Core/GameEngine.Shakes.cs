namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private ShakeSystem? shakes;

    /// <summary>Camera shake: the registered shake targets and the one call that shakes them all.</summary>
    public ShakeSystem Shakes => shakes ??= new ShakeSystem(this);
}
