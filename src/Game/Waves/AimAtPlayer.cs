using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Waves;

/// <summary>
/// Turns its object about the vertical axis toward the player (the object tagged "Ground") at a limited rate: the gun
/// mount of an armed monster, so that its shots fly at the player rather than wherever the body faces.
/// </summary>
public sealed class AimAtPlayer : Component, ILifeReset
{
    /// <summary>Fastest turn, degrees per second of game time.</summary>
    public float turnRate = 270f;

    private Transform? player;

    private Quaternion rest = Quaternion.Identity;

    protected override void Awake() => rest = Transform.LocalRotation;

    protected override void Start() => player = Engine.FindWithTag(Tags.Player)?.Transform;

    /// <summary>A reused monster's mount faces where a new one's does.</summary>
    public void BeginNewLife() => Transform.LocalRotation = rest;

    protected override void Update()
    {
        if (player == null || player.SceneObject.IsDestroyed) return;
        var to = player.Position - Transform.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return;
        float want = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var forward = Transform.Forward;
        float now = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        float delta = ((want - now) % 360f + 540f) % 360f - 180f;
        float max = turnRate * Time.DeltaTime;
        Transform.Rotation = MathX.Yaw(now + Math.Clamp(delta, -max, max));
    }
}
