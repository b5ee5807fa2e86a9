using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// A one-shot burst of small pieces flying out from the object's position and shrinking away: death puffs,
/// blood and sparks. The pieces are built once with the effect; switching it on again replays the burst.
/// </summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Seconds the burst lasts (the engine removes a cloned effect after this).</summary>
    public float lifetime = 0.8f;
    public int count = 14;
    public float speed = 5f;
    public float spread = 1f;
    public float pieceSize = 0.18f;
    public float gravity = 12f;
    public ColorRgba color = new(1f, 0.3f, 0.2f);
    public PrimitiveShape shape = PrimitiveShape.Box;

    private Transform[] pieces = [];
    private Vector3[] velocities = [];
    private float age;

    protected override void Awake()
    {
        var material = new Material("Burst", color);
        pieces = new Transform[count];
        velocities = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var piece = Engine.CreateObject("Piece", Transform);
            var r = piece.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.SharedMaterial = material;
            pieces[i] = piece.Transform;
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        var forward = Vector3.UnitZ; // pieces live in the effect's own space, which faces the hit
        var rng = Engine.Random;
        for (int i = 0; i < pieces.Length; i++)
        {
            var dir = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 1.2f, (float)rng.NextDouble() * 2f - 1f) * spread + forward;
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            velocities[i] = Vector3.Normalize(dir) * speed * (0.5f + (float)rng.NextDouble() * 0.7f);
            pieces[i].LocalPosition = Vector3.Zero;
            pieces[i].LocalRotation = Quaternion.Identity;
            pieces[i].LocalScale = new Vector3(pieceSize);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        float life = lifetime > 0f ? MathF.Max(0f, 1f - age / lifetime) : 0f;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        var fall = Vector3.Transform(new Vector3(0f, -gravity * dt, 0f), inverse);
        for (int i = 0; i < pieces.Length; i++)
        {
            velocities[i] += fall;
            var p = pieces[i];
            p.LocalPosition += velocities[i] * dt;
            p.LocalScale = new Vector3(pieceSize * life);
        }
    }
}
