using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>Layers: names, the collision matrix between them, and the broad-phase filter that applies it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Stops (or restores) contacts and trigger callbacks between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32u || (uint)layerB >= 32u)
        {
            engine.Log.Warning($"IgnoreLayerCollision: layers {layerA} and {layerB} must both lie in 0..31; nothing changed.");
            return;
        }
        if (ignore)
        {
            collideMasks[layerA] &= ~(1u << layerB);
            collideMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            collideMasks[layerA] |= 1u << layerB;
            collideMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32u && (uint)layerB < 32u && (collideMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>Names a layer so that game code can ask for it by name.</summary>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u) { engine.Log.Warning($"SetLayerName: layer {layer} is outside 0..31."); return; }
        layerNames[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public string LayerToName(int layer) => (uint)layer < 32u ? layerNames[layer] ?? "" : "";

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (string.Equals(layerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static int LayerOf(Collider c)
    {
        int layer = c.SceneObject.Layer;
        return (uint)layer < 32u ? layer : 0;
    }

    internal bool LayersCollide(Collider a, Collider b) => (collideMasks[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as a pair at all: never two shapes of one body, and never two
    /// static bodies (neither can move, so they never touch; the stand-in colliders, tiles and blocks resting on the
    /// floor would otherwise be filed as pairs again at every move and walked at every step).
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        return !(bodyA is { MotionType: MotionType.Static } && bodyB is { MotionType: MotionType.Static });
    }

    /// <summary>Keeps triggers out of contact solving and applies the layer collision matrix.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public LayerFilter(PhysicsWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.LayersCollide(ca, cb);
        }
    }
}
