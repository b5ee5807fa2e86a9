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

    /// <summary>
    /// Where a world point lands in a viewport of the given aspect (width over height): x from 0 (left) to 1
    /// (right), y from 0 (bottom) to 1 (top), shake left out. False when the point is behind the camera, in which
    /// case <paramref name="viewport"/> lies far outside, in the direction the point lies across the view.
    /// </summary>
    public bool WorldToViewport(Vector3 world, float aspect, out Vector2 viewport)
    {
        var forward = Transform.Forward;
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(forward.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        // The world is left-handed: looking along +Z, +X is on the right.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var d = world - Transform.Position;
        float z = Vector3.Dot(d, forward);
        float focal = 1f / MathF.Tan(Math.Clamp(float.IsFinite(FieldOfView) ? FieldOfView : 60f, 1f, 179f) * MathF.PI / 360f);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, trueUp);
        if (z > NearClip)
        {
            viewport = new Vector2(x * focal / (aspect * z) * 0.5f + 0.5f, y * focal / z * 0.5f + 0.5f);
            return true;
        }
        // Behind: far outside the viewport, in the direction the point lies across the view.
        var across = new Vector2(x / aspect, y);
        across = across.LengthSquared() > 1e-12f ? Vector2.Normalize(across) : -Vector2.UnitY;
        viewport = new Vector2(0.5f, 0.5f) + across * 10f;
        return false;
    }

    /// <summary>
    /// The ray from the camera through a window pixel (origin at the upper left, y down) of a window of the given
    /// size, shake left out. The picture shows the camera's right (world up × forward) on the right.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel, float width, float height)
    {
        var forward = Transform.Forward;
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var worldUp = MathF.Abs(forward.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(worldUp, forward));
        var up = Vector3.Cross(forward, right);
        width = width > 0f ? width : 1f;
        height = height > 0f ? height : 1f;
        float fov = Math.Clamp(float.IsFinite(FieldOfView) ? FieldOfView : 60f, 1f, 179f);
        float t = MathF.Tan(fov * MathF.PI / 360f);
        float x = (pixel.X / width) * 2f - 1f;
        float y = 1f - (pixel.Y / height) * 2f;
        var direction = Vector3.Normalize(forward + right * (x * t * width / height) + up * (y * t));
        return new Ray(Transform.Position, direction);
    }
}

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/>; false when it never does.</summary>
    public bool HitHeight(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        float d = (height - Origin.Y) / Direction.Y;
        if (!(d > 0f) || !float.IsFinite(d)) return false;
        point = Origin + Direction * d;
        return true;
    }
}

/// <summary>The sun: a directional light along its object's forward axis, with an ambient term.</summary>
public sealed class DirectionalLight : Component
{
    public ColorRgba Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public ColorRgba Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Vector3 Direction => Transform.Forward;
}
