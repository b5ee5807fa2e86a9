using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Fixtures;

/// <summary>
/// A stand-in for the player in tests: walks a square around the arena centre at a
/// steady pace and rests a while at one corner (long enough to count as camping).
/// </summary>
public sealed class StandInPlayer : LivingEntity
{
    public float speed = 3f;
    /// <summary>Half the side of the square route, in world units.</summary>
    public float halfSide = 3f;
    /// <summary>Seconds of rest at the first corner of every round.</summary>
    public float restSeconds = 4.5f;

    private int corner;
    private float restUntil;

    protected override void Update()
    {
        if (dead || Time.Time < restUntil) return;
        var target = Corner(corner);
        var position = Transform.Position;
        var flat = new Vector3(position.X, target.Y, position.Z);
        var next = MathX.MoveTowards(flat, target, speed * Time.DeltaTime);
        Transform.Position = new Vector3(next.X, position.Y, next.Z);
        if (Vector3.DistanceSquared(next, target) < 1e-6f)
        {
            corner = (corner + 1) & 3;
            if (corner == 1) restUntil = Time.Time + restSeconds;
        }
    }

    private Vector3 Corner(int i) => i switch
    {
        0 => new Vector3(-halfSide, 0f, -halfSide),
        1 => new Vector3(halfSide, 0f, -halfSide),
        2 => new Vector3(halfSide, 0f, halfSide),
        _ => new Vector3(-halfSide, 0f, halfSide),
    };
}
