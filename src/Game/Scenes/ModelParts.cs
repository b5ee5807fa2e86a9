using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>Builds the primitive pieces that the game's models (player, pickups) are made of.</summary>
public static class ModelParts
{
    /// <summary>A child piece: one primitive with a shared material, placed, turned and scaled in its parent's space.</summary>
    public static MeshRenderer Part(GameEngine e, Transform parent, string name, PrimitiveShape shape, Material material,
        Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var obj = e.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        return r;
    }
}
