namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private NavigationWorld? navigation;

    /// <summary>The walkable surfaces and agents of this engine.</summary>
    public NavigationWorld Navigation => navigation ??= new NavigationWorld();
}
