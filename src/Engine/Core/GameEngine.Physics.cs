namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private PhysicsWorld? physics;

    /// <summary>The rigid-body world; made on first use and stepped after the components' fixed callbacks.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics == null)
            {
                physics = new PhysicsWorld(this);
                AddFixedStepModule(physics);
            }
            return physics;
        }
    }
}
