using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the shadow casters drawn depth-only from the sun through an orthographic box centred on
/// where the camera looks, into a depth texture the lit shader samples. The box is moved in whole texels so edges
/// do not shimmer as the camera follows the player.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Half the width of the ground the map covers, in world units, and how far back the sun's eye sits.</summary>
    public const float HalfExtent = 24f, EyeDistance = 45f, Depth = 100f;

    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Shader single;
    private readonly Shader instanced;
    private RayMaterial singleMaterial;
    private RayMaterial instancedMaterial;
    private RenderTexture2D target;
    private bool hasTarget;
    private Matrix4x4 view, projection;

    /// <summary>The sun's view-projection of the last map drawn (row-vector form).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public int Size { get; private set; }
    public uint DepthTexture => hasTarget ? target.Depth.Id : 0;
    public bool IsValid => IsShaderValid(single) && IsShaderValid(instanced);

    public ShadowMap()
    {
        single = LoadShaderFromMemory(VertexSingle, Fragment);
        instanced = LoadShaderFromMemory(VertexInstanced, Fragment);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instanced, "instanceTransform");
        singleMaterial = LoadMaterialDefault();
        singleMaterial.Shader = single;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = instanced;
    }

    /// <summary>
    /// Aims the map for the sun travelling along <paramref name="sunDirection"/>, centred on
    /// <paramref name="focus"/>, with <paramref name="size"/> texels a side: sets <see cref="ViewProjection"/>
    /// (what the casters are culled against) for the next <see cref="Render"/>.
    /// </summary>
    public void Aim(int size, Vector3 sunDirection, Vector3 focus)
    {
        size = Math.Max(1, size);
        var dir = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        // Snap the centre to whole texels in the sun's view.
        var c = Vector3.Transform(focus, view);
        float texel = HalfExtent * 2f / size;
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        // The eye sits EyeDistance back from the focus along the light; CreateLookAt looks down -Z.
        float near = -c.Z - EyeDistance, far = near + Depth;
        projection = Ortho(c.X - HalfExtent, c.X + HalfExtent, c.Y - HalfExtent, c.Y + HalfExtent, near, far);
        ViewProjection = view * projection;
    }

    /// <summary>
    /// Draws the casters into a map of <paramref name="size"/> texels a side as last aimed (<see cref="Aim"/>).
    /// <paramref name="drawCasters"/> draws every caster with the two depth materials it is given.
    /// </summary>
    public bool Render(int size, Action<RayMaterial, RayMaterial> drawCasters)
    {
        if (!IsValid || size < 64) return false;
        if (!EnsureTarget(size)) return false;
        Size = size;

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        try
        {
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            // Back faces into the map: lit faces then never shadow themselves.
            Rlgl.SetCullFace(0);
            drawCasters(singleMaterial, instancedMaterial);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        finally { EndTextureMode(); }
        return true;
    }

    /// <summary>Binds the map for the lit pass.</summary>
    public void Bind()
    {
        if (!hasTarget) return;
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>GL orthographic projection in row-vector form (depth -1..1).</summary>
    private static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, -2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private bool EnsureTarget(int size)
    {
        if (hasTarget && target.Texture.Width == size) return true;
        Release();
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return false;
        Rlgl.EnableFramebuffer(t.Id);
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        t.Texture = new Texture2D { Id = 0, Width = size, Height = size };
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(t.Id);
            if (t.Depth.Id != 0) Rlgl.UnloadTexture(t.Depth.Id);
            return false;
        }
        target = t;
        hasTarget = true;
        return true;
    }

    private void Release()
    {
        if (!hasTarget) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        target = default;
        hasTarget = false;
    }

    public void Dispose()
    {
        Release();
        MemFree(singleMaterial.Maps);
        MemFree(instancedMaterial.Maps);
        UnloadShader(single);
        UnloadShader(instanced);
    }
}
