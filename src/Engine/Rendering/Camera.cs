using System.Numerics;

namespace TileArena.Engine;

/// <summary>A perspective camera looking along its object's forward axis; the last one enabled is the main camera.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public ColorRgba Background { get; set; } = new(0.1f, 0.11f, 0.14f);
    /// <summary>Extra offset added while drawing (camera shake).</summary>
    public Vector3 ShakeOffset { get; set; }
    /// <summary>Extra rotation added while drawing (camera shake).</summary>
    public Vector3 ShakeRotation { get; set; }

    public Vector3 ViewPosition => Transform.Position + ShakeOffset;
}

/// <summary>The sun: a directional light along its object's forward axis, with an ambient term.</summary>
public sealed class DirectionalLight : Component
{
    public ColorRgba Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public ColorRgba Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Vector3 Direction => Transform.Forward;
}
