using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Fixtures;

/// <summary>
/// Tests of the game's play scenes as the game registers them, in a headless engine. The class-wide game state is
/// reset before and after every test.
/// </summary>
public abstract class PlaySceneTests : IDisposable
{
    protected PlaySceneTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A new engine with every scene registered and <paramref name="scene"/> loaded; <paramref name="before"/> prepares
    /// the stores first. The tutorial speaks the device's language: English unless <paramref name="device"/> says otherwise.
    /// </summary>
    protected static TestEngine Open(string scene, Action<GameEngine>? before = null, float fixedStep = 0.03f,
        SystemLanguage device = SystemLanguage.English)
    {
        var t = new TestEngine(fixedStep: fixedStep);
        t.Engine.Device.SystemLanguage = device;
        before?.Invoke(t.Engine);
        GameScenes.RegisterAll(t.Engine);
        Assert.True(t.Engine.Scenes.LoadNow(scene));
        return t;
    }

    /// <summary>A lethal hit to every enemy alive now (as a player's bullet would deal it).</summary>
    public static void KillEnemies(GameEngine e, List<Enemy> scratch)
    {
        scratch.Clear();
        e.FindObjectsOfType(scratch);
        foreach (var enemy in scratch) if (!enemy.IsDead) enemy.TakeHit(1000f, enemy.Transform.Position, Vector3.UnitX);
    }
}
