using System.Numerics;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// View and projection of the engine's camera. The engine's world is left-handed (Y up, +X to the right of +Z,
/// yaw turns +Z towards +X) while GL is right-handed, so the projection mirrors X: the picture shows +X on the right
/// when looking along +Z. The mirror reverses triangle winding, so the host culls front faces while drawing 3D.
/// Matrices are in System.Numerics' row-vector convention; raylib takes their transposes.
/// </summary>
internal readonly struct CameraMath
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 ViewProjection;
    public readonly float Near;
    public readonly float Far;
    /// <summary>1 / tan(fieldOfView / 2): pixels per world unit at depth 1 are this times half the viewport height.</summary>
    public readonly float FocalScale;

    public CameraMath(Vector3 position, Vector3 forward, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        // World Y is up unless the camera looks straight up or down.
        var up = MathF.Abs(forward.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        near = float.IsFinite(near) && near > 1e-4f ? near : 0.1f;
        far = float.IsFinite(far) && far > near ? far : near + 1000f;
        float fov = Math.Clamp(float.IsFinite(fieldOfViewDegrees) ? fieldOfViewDegrees : 60f, 1f, 179f);
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 16f / 9f;

        Near = near;
        Far = far;
        FocalScale = 1f / MathF.Tan(fov * MathF.PI / 360f);
        View = Matrix4x4.CreateLookAt(position, position + forward, up);
        // GL clip space (depth -1..1), row-vector form, X mirrored.
        Projection = new Matrix4x4(
            -FocalScale / aspect, 0, 0, 0,
            0, FocalScale, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        ViewProjection = View * Projection;
    }

    /// <summary>Projects a world point to window pixels (origin upper left); false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        depth = clip.W;
        screen = default;
        if (clip.W < Near) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    /// <summary>Height in pixels of something <paramref name="worldHeight"/> tall at view depth <paramref name="depth"/>.</summary>
    public float PixelsFor(float worldHeight, float depth, float viewportHeight) =>
        depth <= 0f ? 0f : worldHeight * FocalScale * 0.5f * viewportHeight / depth;
}
