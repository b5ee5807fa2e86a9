using TileArena.Engine;

namespace TileArena.Game.Tests.Flow;

/// <summary>Sets the time scale to 1 during its first frame's work, as the start countdown's task does when it ends.</summary>
public sealed class ReleasesTime : Component
{
    private bool done;

    public static void In(GameEngine engine) => engine.CreateObject("Releases Time").AddComponent<ReleasesTime>();

    protected override void Update()
    {
        if (done) return;
        done = true;
        Time.TimeScale = 1f;
    }
}
