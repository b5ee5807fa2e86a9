using System.Numerics;
using Raylib_cs;
using TileArena.Desktop.Text;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world: the static batch, the moving renderers instanced by shape and colour, then
/// the world's text labels. Draws straight to the window, or offscreen first when the game asks for a lower
/// render scale or a screen filter.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = 5;

    private readonly struct BucketKey : IEquatable<BucketKey>
    {
        public readonly int Shape;
        public readonly uint Color;
        public readonly bool Unlit;
        public BucketKey(int shape, uint color, bool unlit) { Shape = shape; Color = color; Unlit = unlit; }
        public bool Equals(BucketKey o) => Shape == o.Shape && Color == o.Color && Unlit == o.Unlit;
        public override bool Equals(object? obj) => obj is BucketKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Shape, Color, Unlit);
    }

    private sealed class Bucket
    {
        public BucketKey Key;
        public Color Color;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly LitShader shader = new();
    private readonly MeshData[] shapeData = new MeshData[ShapeCount];
    private readonly Mesh[] shapeMeshes = new Mesh[ShapeCount];
    private readonly RayMaterial singleMaterial;
    private readonly RayMaterial instancedMaterial;
    private readonly StaticBatch staticBatch;
    private readonly ScreenFilterPass filterPass = new();
    private readonly List<Bucket> buckets = new(64);
    private readonly Dictionary<BucketKey, int> bucketIndex = new(64);
    private int bucketsUsed;
    private RenderTexture2D sceneTarget;
    private bool hasTarget;

    /// <summary>The camera of the last frame drawn; null when the world had none.</summary>
    public CameraMath? Camera { get; private set; }
    public int InstancedDraws { get; private set; }
    public StaticBatch Static => staticBatch;
    /// <summary>Stage timing for --profile-draw; null when not measuring.</summary>
    public DrawProfile? Profile { get; set; }

    public SceneRenderer()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            shapeData[i] = PrimitiveMeshes.For((PrimitiveShape)i);
            shapeMeshes[i] = GpuMesh.Upload(shapeData[i]);
        }
        singleMaterial = LoadMaterialDefault();
        singleMaterial.Shader = shader.Single;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = shader.Instanced;
        staticBatch = new StaticBatch(shapeData);
    }

    public bool ShadersValid => shader.IsValid;

    /// <summary>Clears and draws the 3D scene for a window of the given size.</summary>
    public void Draw(RenderWorld world, int width, int height)
    {
        var cam = world.MainCamera;
        if (cam == null)
        {
            Camera = null;
            ClearBackground(new Color(20, 22, 28, 255));
            return;
        }
        var background = ColorConvert.ToRaylib(cam.Background);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
        var math = new CameraMath(cam.ViewPosition, forward, cam.FieldOfView, (float)width / Math.Max(1, height),
            cam.NearClip, cam.FarClip);
        Camera = math;

        CollectBuckets(world, out int staticCount);
        staticBatch.Update(world, staticCount);

        float scale = RenderScaler.For(world, width);
        bool offscreen = !RenderScaler.IsFull(scale) || world.ScreenFilter != null;
        if (!offscreen)
        {
            ReleaseTarget();
            ClearBackground(background);
            Draw3D(world, math);
            Profile?.Lap(DrawProfile.Scene3D);
            return;
        }
        int tw = Math.Max(1, (int)(width * scale)), th = Math.Max(1, (int)(height * scale));
        EnsureTarget(tw, th);
        BeginTextureMode(sceneTarget);
        try
        {
            ClearBackground(background);
            Draw3D(world, math);
        }
        finally { EndTextureMode(); }
        Profile?.Lap(DrawProfile.Scene3D);
        filterPass.Draw(sceneTarget, width, height, world.ScreenFilter);
        Profile?.Lap(DrawProfile.Pass);
    }

    private void CollectBuckets(RenderWorld world, out int staticCount)
    {
        for (int i = 0; i < bucketsUsed; i++) buckets[i].Count = 0;
        bucketsUsed = 0;
        bucketIndex.Clear();
        staticCount = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsStatic) { staticCount++; continue; }
            var mat = r.SharedMaterial;
            var color = ColorConvert.ToRaylib(mat?.Color ?? ColorRgba.White);
            if (color.A == 0) continue;
            bool unlit = mat != null && mat.Shader == "Unlit";
            var key = new BucketKey((int)r.Shape, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), unlit);
            if (!bucketIndex.TryGetValue(key, out int b))
            {
                b = bucketsUsed++;
                if (b == buckets.Count) buckets.Add(new Bucket());
                buckets[b].Key = key;
                buckets[b].Color = color;
                bucketIndex[key] = b;
            }
            buckets[b].Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
    }

    private void Draw3D(RenderWorld world, in CameraMath cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0); // the mirrored projection turns outward faces clockwise
        try
        {
            SetSun(world.Sun);
            singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            staticBatch.Draw(singleMaterial);
            InstancedDraws = 0;
            // Opaque before transparent; lit before unlit (the light is switched off for unlit surfaces).
            DrawBuckets(opaque: true, unlit: false);
            DrawBuckets(opaque: false, unlit: false);
            if (HasUnlit())
            {
                shader.SetLight(-Vector3.UnitY, Vector3.Zero, new Vector3(1.25f));
                DrawBuckets(opaque: true, unlit: true);
                DrawBuckets(opaque: false, unlit: true);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            EndMode3D();
        }
    }

    private void SetSun(DirectionalLight? sun)
    {
        if (sun == null)
        {
            shader.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), new Vector3(0.9f), new Vector3(0.4f));
            return;
        }
        var c = sun.Color;
        float k = float.IsFinite(sun.Intensity) ? Math.Max(0f, sun.Intensity) : 1f;
        shader.SetLight(sun.Direction, new Vector3(c.R, c.G, c.B) * k, new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B));
    }

    private bool HasUnlit()
    {
        for (int i = 0; i < bucketsUsed; i++) if (buckets[i].Key.Unlit) return true;
        return false;
    }

    private void DrawBuckets(bool opaque, bool unlit)
    {
        for (int i = 0; i < bucketsUsed; i++)
        {
            var b = buckets[i];
            if (b.Count == 0 || b.Key.Unlit != unlit || (b.Color.A == 255) != opaque) continue;
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
            DrawMeshInstanced(shapeMeshes[b.Key.Shape], instancedMaterial, b.Transforms, b.Count);
            InstancedDraws++;
        }
    }

    /// <summary>World labels, drawn flat over the 3D picture at the size they would have at their depth.</summary>
    public void DrawTexts3D(RenderWorld world, TextDrawer text, int width, int height)
    {
        if (Camera is not { } cam) return;
        var list = world.Texts3D;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (string.IsNullOrEmpty(t.Text) || !t.IsActiveAndEnabled) continue;
            if (!cam.WorldToScreen(t.Transform.Position, width, height, out var screen, out float depth)) continue;
            float px = cam.PixelsFor(t.Size, depth, height);
            if (px < 3f || px > height * 2f) continue;
            text.DrawCentered(t.Text, screen, px, ColorConvert.ToRaylib(t.Color), outline: true);
        }
    }

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        ReleaseTarget();
        sceneTarget = LoadRenderTexture(w, h);
        SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    private void ReleaseTarget()
    {
        if (!hasTarget) return;
        UnloadRenderTexture(sceneTarget);
        hasTarget = false;
    }

    public void Dispose()
    {
        ReleaseTarget();
        filterPass.Dispose();
        staticBatch.Dispose();
        for (int i = 0; i < ShapeCount; i++) UnloadMesh(shapeMeshes[i]);
        // The materials' maps are raylib memory; the shaders are ours and go with the shader object.
        MemFree(singleMaterial.Maps);
        MemFree(instancedMaterial.Maps);
        shader.Dispose();
    }
}
