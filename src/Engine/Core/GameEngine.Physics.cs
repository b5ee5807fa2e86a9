namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private PhysicsWorld? physics;
    private Task<Jitter2.World>? preparedSimulation;

    /// <summary>
    /// Starts making the rigid-body simulation on a worker thread, so the first scene that uses physics finds it
    /// made (the host asks while its window opens). Without this call it is made on first use.
    /// </summary>
    public void PreparePhysics()
    {
        if (physics != null || preparedSimulation != null || IsDisposed) return;
        preparedSimulation = Task.Run(PhysicsWorld.NewSimulation);
    }

    /// <summary>The simulation <see cref="PreparePhysics"/> made (waiting for it), or null.</summary>
    private Jitter2.World? TakePreparedSimulation()
    {
        var prepared = preparedSimulation;
        preparedSimulation = null;
        return prepared?.GetAwaiter().GetResult();
    }

    /// <summary>The rigid-body world; made on first use and stepped after the components' fixed callbacks.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics == null)
            {
                physics = new PhysicsWorld(this, TakePreparedSimulation());
                AddFixedStepModule(physics);
            }
            return physics;
        }
    }
}
