using TileArena.Game.Waves;

namespace TileArena.Game.Content;

/// <summary>The waves of one scene and the enemy kinds its spawns pick from (a kind may appear several times).</summary>
public sealed class SceneWaves
{
    public Wave[] waves = Array.Empty<Wave>();
    /// <summary>Names of enemy kinds; each spawn picks one entry uniformly, so repeating a name weights it.</summary>
    public string[] enemies = Array.Empty<string>();

    /// <summary>Fresh copies for one scene, which may change its waves in place (creative panel).</summary>
    public Wave[] CloneWaves()
    {
        var copy = new Wave[waves.Length];
        for (int i = 0; i < waves.Length; i++) copy[i] = waves[i].Clone();
        return copy;
    }
}
