using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Waves;

/// <summary>
/// One ball of a crate's burst, kept by the scene's <see cref="ShotPool"/> for the next burst. Between bursts it is
/// parked: hidden, at rest without gravity on a spot of its own far below the arena, with its rigid body kept (taking
/// the body out of the physics world and back would rebuild it every burst).
/// </summary>
public sealed class BurstPiece : Component, IParkedShot
{
    public static readonly Vector3 ParkingPlace = new(0f, -600f, 0f);
    private static int parkedSpots;

    public MeshRenderer? look;
    public Rigidbody? body;
    private Vector3 spot;
    private bool hasSpot;
    private bool falls = true;

    public ShotPool? Pool { get; set; }
    public bool IsParked { get; private set; }


    protected override void OnEnable() => IsParked = false;

    public void Park()
    {
        if (IsParked) return;
        IsParked = true;
        if (!hasSpot)
        {
            // Parked pieces never overlap, so the physics never pairs them.
            int n = Interlocked.Increment(ref parkedSpots);
            spot = ParkingPlace + new Vector3(n % 64 * 2f, 0f, n / 64 % 64 * 2f);
            hasSpot = true;
        }
        if (look != null) look.Enabled = false;
        if (body != null)
        {
            // At rest out of gravity's way rather than kinematic: a resting body alone on its spot costs the step
            // next to nothing, and the physics may put it to sleep.
            falls = body.UseGravity;
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Position = spot;
            body.Sleep();
        }
        else Transform.Position = spot;
    }

    public void Unpark()
    {
        if (!IsParked) return;
        IsParked = false;
        if (look != null) look.Enabled = true;
        if (body == null) return;
        body.Position = Transform.Position;
        body.Rotation = Transform.Rotation;
        body.UseGravity = falls;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }
}
