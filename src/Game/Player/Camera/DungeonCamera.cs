using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>
/// The follow camera of the play scenes: keeps the offset to the player it had at start, closing a share of
/// the remaining distance every fixed step and always looking at the player. After the player is gone it stays.
/// </summary>
public sealed class DungeonCamera : VeskCache, IVeskFixedRun
{
    /// <summary>Each fixed step covers (step length × damping) of the remaining distance.</summary>
    public float damping = 1f;
    public Transform? target;
    public Vector3 offset;

    private bool hasOffset;

    protected override void Start() => FindTarget();

    public void FixedRun()
    {
        if (!HasTarget() && !FindTarget()) return;
        var t = target!;
        var own = CachedTransform;
        float share = MathX.Clamp01(Time.FixedDeltaTime * damping);
        own.Position = Vector3.Lerp(own.Position, t.Position + offset, share);
        own.LookAt(t.Position);
    }

    private bool HasTarget() => target != null && !target.SceneObject.IsDestroyed && target.SceneObject.ActiveInHierarchy;

    // The player is the object tagged "Ground"; the offset is taken the first time it is found.
    private bool FindTarget()
    {
        var player = Engine.FindWithTag(Tags.Player);
        if (player == null) return false;
        target = player.Transform;
        if (!hasOffset)
        {
            offset = Transform.Position - target.Position;
            hasOffset = true;
        }
        return true;
    }
}
