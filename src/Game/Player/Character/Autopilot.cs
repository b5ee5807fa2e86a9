using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Waves;

namespace TileArena.Game.Player;

/// <summary>
/// A developer stand-in for the hands on the controls: the player walks a slow circle round the arena's centre,
/// turns to the nearest enemy and holds the trigger, and takes no damage. Used for
/// frame-time measurements of real fights (window runs and the bench); never part of normal play.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Seconds between two looks for the nearest enemy.</summary>
    public float retargetPeriod = 0.25f;
    public float walkSpeed = 3f;

    private Enemy? target;
    private float nextLook;
    private PlayerG? player;
    private PlayerControl? control;
    private GunControl? guns;

    protected override void LateUpdate()
    {
        if (player == null || player.IsDestroyed)
        {
            var found = Engine.FindWithTag("Ground");
            player = found?.GetComponent<PlayerG>();
            control = found?.GetComponent<PlayerControl>();
            guns = found?.GetComponent<GunControl>();
            if (player == null) return;
        }
        player.invulnerable = true;

        var me = player.Transform.Position;
        float t = Time.Time * 0.5f;
        var onCircle = new Vector3(MathF.Cos(t) * 3f, me.Y, MathF.Sin(t) * 3f);
        var walk = onCircle - me;
        walk.Y = 0f;
        if (control != null) control.velocity = walk.LengthSquared() > 0.01f ? Vector3.Normalize(walk) * walkSpeed : Vector3.Zero;

        if (Time.Time >= nextLook || (target != null && (target.IsDestroyed || target.IsDead || !target.IsActiveAndEnabled)))
        {
            nextLook = Time.Time + retargetPeriod;
            target = Nearest(me);
        }
        if (target == null) return;
        var to = target.Transform.Position - me;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        player.Transform.Rotation = MathX.LookRotation(to);
        guns?.OnTriggerHold();
    }

    private Enemy? Nearest(Vector3 from) => NearestEnemy(Engine, from);

    /// <summary>The living enemy in play nearest to <paramref name="from"/>, or null.</summary>
    public static Enemy? NearestEnemy(GameEngine engine, Vector3 from)
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Enemy.InPlayCount; i++)
        {
            var e = Enemy.InPlayAt(i);
            if (e.IsDead || e.Engine != engine || !e.IsActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        return best;
    }
}
