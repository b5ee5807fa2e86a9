using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Effects;

/// <summary>
/// Makes a pickup catch the eye: its model bobs up and down over the tile and a soft halo on the floor under it
/// breathes in and out. Each pickup starts at its own phase, so a row of them never moves in step.
/// </summary>
public sealed class PickupGlow : Component
{
    public const float BobHeight = 0.12f, BobSpeed = 3.2f, PulseSpeed = 4.5f;

    public Transform? Model;
    public MeshRenderer? Halo;
    public ColorRgba HaloColour = new(1f, 0.85f, 0.3f, 0.45f);

    private float baseY;
    private Vector3 haloScale;
    private float phase;

    protected override void Start()
    {
        if (Model != null) baseY = Model.LocalPosition.Y;
        if (Halo != null)
        {
            haloScale = Halo.Transform.LocalScale;
            _ = Halo.Material; // the halo's own material is taken now, not in the middle of a frame of play
        }
        phase = Engine.Random.NextSingle() * MathF.Tau;
    }

    protected override void Update()
    {
        float t = Time.Time + phase;
        if (Model != null)
        {
            var p = Model.LocalPosition;
            Model.LocalPosition = new Vector3(p.X, baseY + MathF.Sin(t * BobSpeed) * BobHeight, p.Z);
        }
        if (Halo != null)
        {
            float k = 0.5f + 0.5f * MathF.Sin(t * PulseSpeed);
            Halo.Transform.LocalScale = new Vector3(haloScale.X * (0.85f + 0.3f * k), haloScale.Y, haloScale.Z * (0.85f + 0.3f * k));
            Halo.Material.Color = new ColorRgba(HaloColour.R, HaloColour.G, HaloColour.B, HaloColour.A * (0.55f + 0.45f * k));
        }
    }
}
