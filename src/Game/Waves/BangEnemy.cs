using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Waves;

/// <summary>
/// An object that bursts into a cube of small physical spheres when an enemy runs into it, pushing every rigid body
/// around it away. The pieces (tag and layer "Capsule") go 3.7 s after the burst.
/// </summary>
public sealed class BangEnemy : Component
{
    public const string PieceTag = "Capsule";
    public const string PieceLayerName = "Capsule";
    public const float PieceLifetime = 3.7f;

    /// <summary>Diameter of one piece, and its mass.</summary>
    public float size = 0.2f;
    /// <summary>Pieces per edge of the cube of pieces.</summary>
    public int Row = 5;
    public int explosionForce = 100;
    public int explosionRadius = 4;
    public float explosionUpward = 0.4f;
    public Material? Material;
    /// <summary>The piece the scene's shot pool hands out (built at <see cref="size"/>); without a pool pieces are made and removed.</summary>
    public Template<BurstPiece>? pieceTemplate;

    public float capsulesPivotDistance;
    public Vector3 capsulesPivot;

    private Transform? own;
    private bool burst;
    private readonly List<Collider> nearby = new(64);
    private readonly List<SceneObject> pieces = new(128);

    public bool HasBurst => burst;

    protected override void Start()
    {
        own = Transform;
        capsulesPivotDistance = size * Row / 3f;
        capsulesPivot = new Vector3(capsulesPivotDistance);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other != null && collision.SceneObject.CompareTag(Tags.Enemy)) Explode();
    }

    public void Explode()
    {
        // Two enemies touching it in one step would otherwise burst it twice before it goes.
        if (burst || IsDestroyed) return;
        burst = true;
        own ??= Transform;
        if (capsulesPivot == Vector3.Zero && size * Row != 0f) Start();
        var origin = own.Position;
        int layer = Engine.Physics.NameToLayer(PieceLayerName);
        if (layer < 0) layer = 0;

        int row = Math.Clamp(Row, 0, 16);
        var pool = pieceTemplate != null ? Engine.FindObjectOfType<Player.ShotPool>() : null;
        if (pool != null)
        {
            // Every piece goes back to the pool 3.7 s after its burst.
            for (int x = 0; x < row; x++)
            for (int y = 0; y < row; y++)
            for (int z = 0; z < row; z++)
            {
                var piece = pool.Spawn(pieceTemplate!, PiecePosition(origin, x, y, z), Quaternion.Identity);
                pool.ReleaseAfter(piece, PieceLifetime);
            }
        }
        else
        {
            for (int x = 0; x < row; x++)
            for (int y = 0; y < row; y++)
            for (int z = 0; z < row; z++)
                CreatePiece(origin, x, y, z, layer);
            // Every piece goes 3.7 s after the burst (one already on its way keeps its earlier time).
            pieces.Clear();
            Engine.FindAllWithTag(PieceTag, pieces);
            for (int i = 0; i < pieces.Count; i++) Destroy(pieces[i], PieceLifetime);
            pieces.Clear();
        }

        Engine.Physics.OverlapSphere(origin, explosionRadius, nearby);
        for (int i = 0; i < nearby.Count; i++)
            nearby[i].AttachedRigidbody?.AddExplosionForce(explosionForce, origin, explosionRadius, explosionUpward);
        nearby.Clear();

        Destroy(SceneObject);
    }

    private Vector3 PiecePosition(Vector3 origin, int x, int y, int z) => origin + new Vector3(size * x, size * y, size * z) - capsulesPivot;

    /// <summary>A pooled piece of the given diameter and look (the crate template's pieces).</summary>
    public static Template<BurstPiece> PieceTemplate(float size, Material? material) => new("Piece", e =>
    {
        var piece = e.CreateObject("Piece");
        piece.Tag = PieceTag;
        int layer = e.Physics.NameToLayer(PieceLayerName);
        piece.Layer = layer < 0 ? 0 : layer;
        piece.Transform.LocalScale = new Vector3(size);
        var r = piece.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        if (material != null) r.SharedMaterial = material;
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = size > 0f ? size : 0.2f;
        piece.AddComponent<SphereCollider>();
        var part = piece.AddComponent<BurstPiece>();
        part.look = r;
        part.body = body;
        return part;
    });

    private void CreatePiece(Vector3 origin, int x, int y, int z, int layer)
    {
        var piece = Engine.CreateObject("Piece");
        piece.Tag = PieceTag;
        piece.Layer = layer;
        piece.Transform.Position = PiecePosition(origin, x, y, z);
        piece.Transform.LocalScale = new Vector3(size);
        var r = piece.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        if (Material != null) r.SharedMaterial = Material;
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = size > 0f ? size : 0.2f;
        piece.AddComponent<SphereCollider>();
    }
}
