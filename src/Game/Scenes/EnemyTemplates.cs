using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Stand-in enemy bodies, one per kind: a capsule of the kind's size with the enemy component. They stand
/// where they spawn until the enemies get their real templates.
/// </summary>
public static class EnemyTemplates
{
    public static Template<Enemy> StandIn(EnemyKind kind) => new("Enemy " + kind.name, e =>
    {
        float size = kind.size;
        var root = e.CreateObject("Enemy " + kind.name);
        root.Tag = "Enemy";
        var enemy = root.AddComponent<Enemy>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f * size;
        capsule.Height = 2f * size;
        // Spawned one unit above the tile: raise bigger bodies so that every kind stands on the floor.
        capsule.Center = new Vector3(0f, size - 1f, 0f);
        var body = e.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, size - 1f, 0f);
        body.Transform.LocalScale = new Vector3(size);
        var r = body.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Capsule;
        r.SharedMaterial = new Material("Enemy " + kind.name, ColorRgba.White);
        return enemy;
    });
}
