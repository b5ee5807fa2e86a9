using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>
/// The follow camera of the play scenes: keeps the offset to the player it had at start, closing a share of
/// the remaining distance every fixed step and always looking at the player. While the player aims, the camera
/// leads a little ahead in the aim direction, so more of the arena shows where the shots go. After the player is
/// gone it stays.
/// </summary>
public sealed class DungeonCamera : VeskCache, IVeskFixedRun
{
    /// <summary>Each fixed step covers (step length × damping) of the remaining distance.</summary>
    public float damping = 1f;
    public Transform? target;
    public Vector3 offset;
    /// <summary>How far ahead (world units) the camera looks while the player aims, and how fast it gets there.</summary>
    public float leadDistance = 1.6f, leadSpeed = 3f;

    private bool hasOffset;
    private PlayerG? aimer;
    private Vector3 lead;

    /// <summary>The current lead in the aim direction.</summary>
    public Vector3 Lead => lead;

    protected override void Start() => FindTarget();

    public void FixedRun()
    {
        if (!HasTarget() && !FindTarget()) return;
        var t = target!;
        var own = CachedTransform;
        var wanted = Vector3.Zero;
        if (aimer != null && !aimer.IsDestroyed && aimer.IsTriggerHeld)
        {
            var f = t.Forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-6f) wanted = Vector3.Normalize(f) * leadDistance;
        }
        lead = Vector3.Lerp(lead, wanted, MathX.Clamp01(Time.FixedDeltaTime * leadSpeed));
        float share = MathX.Clamp01(Time.FixedDeltaTime * damping);
        own.Position = Vector3.Lerp(own.Position, t.Position + lead + offset, share);
        own.LookAt(t.Position + lead);
    }

    private bool HasTarget() => target != null && !target.SceneObject.IsDestroyed && target.SceneObject.ActiveInHierarchy;

    // The player is the object tagged "Ground"; the offset is taken the first time it is found.
    private bool FindTarget()
    {
        var player = Engine.FindWithTag(Tags.Player);
        if (player == null) return false;
        target = player.Transform;
        aimer = player.GetComponent<PlayerG>();
        if (!hasOffset)
        {
            offset = Transform.Position - target.Position;
            hasOffset = true;
        }
        return true;
    }
}
