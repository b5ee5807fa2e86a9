using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Waves;

public class FSceneTests : PlaySceneTests
{
    [Fact]
    public void The_levels_scene_builds_its_arena_and_plays_its_waves_headless()
    {
        var t = Open(SceneNames.FScene, fixedStep: 0.02f);
        t.Frames(1);

        var map = t.Engine.FindObjectOfType<MapGenerator>()!;
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        var player = t.Engine.FindWithTag("Ground")!;
        Assert.Equal(new Coord(10, 10), map.GridSize);
        Assert.Equal(20, spawner.waves.Length);
        Assert.Equal(6, spawner.enemy.Count);
        Assert.Equal("Wave: 1", spawner.WaveNumbersText!.Text);
        // Put on the centre tile by wave 1, standing on the floor.
        var start = map.GetTileFromPosition(System.Numerics.Vector3.Zero)!.Position + System.Numerics.Vector3.UnitY;
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) < 0.05f);

        // The player stands still (so enemies come up under it and lunge at once); it is made hard to kill, and
        // whatever comes is killed until the scene reaches wave 3.
        var living = player.GetComponent<Game.Core.LivingEntity>()!;
        var enemies = new List<Enemy>();
        for (int second = 0; second < 120 && spawner.currentWaveNumber < 3; second++)
        {
            living.TakeDamage(-100f); // every new wave refills the health to full: top it up again
            t.Seconds(1f);
            enemies.Clear();
            t.Engine.FindObjectsOfType(enemies);
            foreach (var e in enemies) e.TakeDamage(1000f);
        }
        Assert.Equal(3, spawner.currentWaveNumber);
        Assert.Equal(map.maps[2].mapSize, map.GridSize);
        Assert.Equal(3, t.Engine.Protected.GetInt(Spawner.BestWaveLevelKey));
        Assert.True(t.NoExceptionsLogged);
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
    }
}
