using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Waves;

/// <summary>Colour is never the only cue: every enemy kind has a body of its own shape, whatever its wave's colour.</summary>
public class EnemyShapeTests
{
    [Fact]
    public void Every_enemy_kind_has_a_silhouette_of_its_own()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new Log());
        Assert.True(content.EnemyKinds.Count >= 2);
        var silhouettes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in content.EnemyKinds)
        {
            using var t = new TestEngine();
            var enemy = t.Engine.Instantiate(EnemyTemplates.StandIn(kind));
            var model = enemy.Transform.Find("Model")!;
            var parts = new List<MeshRenderer>();
            model.SceneObject.GetComponentsInChildren(parts, includeInactive: true);
            // The shapes and sizes of the skin-coloured parts, as a player sees them against the floor.
            var shape = parts.Where(p => p.Material.Name.StartsWith("Enemy " + kind.name, StringComparison.Ordinal))
                .Select(p => p.Shape + ":" + (p.Transform.LossyScale.X * 10).ToString("F0", CultureInfo.InvariantCulture)
                             + "x" + (p.Transform.LossyScale.Y * 10).ToString("F0", CultureInfo.InvariantCulture))
                .OrderBy(s => s, StringComparer.Ordinal);
            silhouettes[kind.name] = string.Join(",", shape);
            Assert.NotEqual("", silhouettes[kind.name]);
        }
        var distinct = silhouettes.Values.Distinct(StringComparer.Ordinal).Count();
        Assert.True(distinct == silhouettes.Count, string.Join("\n", silhouettes.Select(kv => kv.Key + ": " + kv.Value)));
    }
}
