using System.Numerics;
using Raylib_cs;
using TileArena.Desktop.Text;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world: the static batch, the moving renderers (merged into a few meshes per frame,
/// or instanced by shape, detail and colour when a mesh is too big to merge), then the world's text labels. Draws straight to the window, or offscreen first when the game asks for another
/// render scale or the screen filter changes the picture this frame (<see cref="PicturePaths"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = ShapeMeshes.ShapeCount;
    /// <summary>Meshes up to this many vertices are merged per frame; bigger ones are instanced.</summary>
    public const int MergeVertexLimit = 512;
    /// <summary>A round part whose largest world-space size is under this is drawn with fewer segments.</summary>
    public const float SmallPartSize = 0.3f;
    /// <summary>Parts under this size (world units; about five pixels from the play camera) get the fewest segments:
    /// at that size a hexagon and an octagon cover the same pixels.</summary>
    public const float TinyPartSize = 0.16f;
    /// <summary>Pictures drawn before the point-light shaders are made ready (<see cref="WarmPointLightVariant"/>).</summary>
    private const int WarmAfterFrames = 10;
    /// <summary>Frames an instancing bucket may stay empty before its slot is given up.</summary>
    private const int BucketIdleFrames = 600;

    private readonly struct BucketKey : IEquatable<BucketKey>
    {
        public readonly int Shape;
        public readonly int Segments;
        public readonly uint Color;
        public readonly bool Unlit;
        public BucketKey(int shape, int segments, uint color, bool unlit) { Shape = shape; Segments = segments; Color = color; Unlit = unlit; }
        public bool Equals(BucketKey o) => Shape == o.Shape && Segments == o.Segments && Color == o.Color && Unlit == o.Unlit;
        public override bool Equals(object? obj) => obj is BucketKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Shape, Segments, Color, Unlit);
    }

    private sealed class Bucket
    {
        public BucketKey Key;
        public Color Color;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int LastUsedFrame;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    // The lit shader in its variants (shadows, occlusion, point lights; unlit), made when first needed; the plain
    // one always exists.
    private readonly LitShader?[] litVariants = new LitShader?[9];
    // How far each point-light variant is ready: 0 not drawn with, 1 its single shader, Warmed both (see
    // WarmPointLightVariant; a variant drawn with for real is ready).
    private const byte Warmed = 2;
    private readonly byte[] pointsWarmed = new byte[9];
    private readonly Matrix4x4[] warmTransforms = new Matrix4x4[1];
    private int pointCount;
    private LitShader shader;
    private readonly MeshData[] shapeData = new MeshData[ShapeCount];
    // Moving shapes at the detail they are drawn with; merged movers by pass: lit opaque, lit transparent, unlit
    // opaque, unlit transparent.
    private readonly ShapeMeshes meshes = new();
    private readonly DynamicBatch[] merged = { new(), new(), new(normals: false), new(normals: false) };
    private readonly InstanceStream instances = new();
    // The merged movers' outline shells, drawn flat in their vertex colour.
    private readonly DynamicBatch shells = new(normals: false);
    private RayMaterial flatMaterial;
    private RayMaterial singleMaterial;
    private RayMaterial instancedMaterial;
    private readonly StaticBatch staticBatch;
    private readonly ScreenFilterPass filterPass = new();
    private readonly ShadowMap shadowMap = new();
    private readonly OutlinePass outlines = new();
    private readonly Backdrop backdrop = new();
    private readonly Action<RayMaterial, RayMaterial> drawCasters;
    private readonly Vector4[] pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[LitShader.MaxPointLights];
    private bool shadowReady;
    private Vector3 sunDirection;
    // Bucket slots live across frames (a key keeps its slot), so a steady frame neither allocates nor re-grows them.
    private readonly List<Bucket> buckets = new(64);
    private readonly Dictionary<BucketKey, int> bucketIndex = new(64);
    private int frame;
    private RenderTexture2D sceneTarget;
    private bool hasTarget;
    // What Prepare worked out for the next Draw, and for which world, camera and window size.
    private bool prepared;
    private RenderWorld? preparedWorld;
    private Engine.Camera? preparedCamera;
    private int preparedWidth, preparedHeight;
    private CameraMath preparedMath;
    private bool shadowsWanted;

    /// <summary>The camera of the last frame drawn; null when the world had none.</summary>
    public CameraMath? Camera { get; private set; }
    public int InstancedDraws { get; private set; }
    /// <summary>Moving objects merged into the per-frame meshes in the last frame.</summary>
    public int MergedObjects { get; private set; }
    public StaticBatch Static => staticBatch;
    /// <summary>Stage timing for --profile-draw; null when not measuring.</summary>
    public DrawProfile? Profile { get; set; }

    public SceneRenderer()
    {
        shader = litVariants[0] = new LitShader(shadows: false, occlusion: false, points: false, unlit: false);
        for (int i = 0; i < ShapeCount; i++) shapeData[i] = PrimitiveMeshes.For((PrimitiveShape)i);
        singleMaterial = LoadMaterialDefault();
        singleMaterial.Shader = shader.Single;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = shader.Instanced;
        flatMaterial = LoadMaterialDefault(); // raylib's own shader: vertex colour times white
        staticBatch = new StaticBatch(shapeData);
        drawCasters = DrawCasters;
    }

    public bool ShadersValid => shader.IsValid;

    /// <summary>
    /// Works out what the next <see cref="Draw"/> shows: the camera, what lies in its view, the moving shapes merged
    /// (with the outline shells of those outlined) and sorted into their draws, the static set brought up to date. The window loop calls it right after a step,
    /// while the rasteriser is still filling the last picture, so the next frame's drawing starts with the GL work;
    /// <see cref="Draw"/> prepares for itself when nothing was prepared for the same world, camera and size.
    /// </summary>
    public void Prepare(RenderWorld world, int width, int height)
    {
        prepared = false;
        var cam = world.MainCamera;
        if (cam == null) return;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
        var math = new CameraMath(cam.ViewPosition, forward, cam.FieldOfView, (float)width / Math.Max(1, height),
            cam.NearClip, cam.FarClip);
        var quality = world.Quality;
        // The shadow map is aimed first: a moving shape off the picture may still throw a shadow into it.
        sunDirection = world.Sun?.Direction ?? -Vector3.UnitY;
        shadowsWanted = quality.Shadows && world.Sun != null;
        if (shadowsWanted) shadowMap.Aim(quality.ShadowMapSize, sunDirection, Focus(cam.ViewPosition, forward));
        var view = new Frustum(math.ViewProjection);
        var sunView = new Frustum(shadowsWanted ? shadowMap.ViewProjection : math.ViewProjection);
        CollectBuckets(world, view, sunView, out int staticCount);
        staticBatch.Update(world, staticCount);
        preparedMath = math;
        preparedWorld = world;
        preparedCamera = cam;
        preparedWidth = width;
        preparedHeight = height;
        prepared = true;
    }

    /// <summary>Clears and draws the 3D scene for a window of the given size.</summary>
    public void Draw(RenderWorld world, int width, int height)
    {
        var cam = world.MainCamera;
        if (cam == null)
        {
            Camera = null;
            prepared = false;
            ClearBackground(new Color(20, 22, 28, 255));
            return;
        }
        if (!prepared || preparedWorld != world || preparedCamera != cam || preparedWidth != width || preparedHeight != height)
            Prepare(world, width, height);
        prepared = false;
        var background = ColorConvert.ToRaylib(cam.Background);
        var math = preparedMath;
        Camera = math;
        instances.BeginFrame();
        for (int i = 0; i < merged.Length; i++) merged[i].Upload(); // once, for the shadow map and the picture
        shells.Upload();
        var quality = world.Quality;
        // The shadow map is drawn before the picture's own target is bound (targets do not nest).
        shadowReady = shadowsWanted && shadowMap.Render(quality.ShadowMapSize, drawCasters);

        float scale = RenderScaler.For(world, width);
        var features = filterPass.Features(world.ScreenFilter);
        var path = PicturePaths.For(RenderScaler.IsFull(scale), features);
        if (path == PicturePath.Direct)
        {
            // A glitch that rests this frame keeps its target for the next flicker.
            if (world.ScreenFilter == null) ReleaseTarget();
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
        filterPass.Draw(sceneTarget, width, height, world.ScreenFilter, features);
        Profile?.Lap(DrawProfile.Pass);
    }

    private void CollectBuckets(RenderWorld world, in Frustum view, in Frustum sunView, out int staticCount)
    {
        frame++;
        for (int i = 0; i < buckets.Count; i++) buckets[i].Count = 0;
        for (int i = 0; i < merged.Length; i++) merged[i].Begin();
        shells.Begin();
        outlines.Clear();
        bool outlining = world.Quality.Outlines;
        var shellColour = OutlinePass.MergedShellColour;
        staticCount = 0;
        int round = world.Quality.RoundSegments;
        int small = PrimitiveMeshes.SmallSegments(round);
        int tiny = PrimitiveMeshes.TinySegments(small, world.Quality.Msaa);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsStatic) { staticCount++; continue; }
            var mat = r.SharedMaterial;
            var color = ColorConvert.ToRaylib(mat?.Color ?? ColorRgba.White);
            if (color.A == 0) continue;
            bool unlit = mat != null && mat.Shader == "Unlit";
            var shape = r.Shape;
            var m = r.Transform.LocalToWorld;
            // Nothing of a shape outside the view volume reaches the picture, nor the shadow map outside its own.
            float reach = Reach(shape, m);
            var centre = m.Translation;
            bool inView = view.IntersectsSphere(centre, reach);
            if (!inView && (!shadowsWanted || !sunView.IntersectsSphere(centre, reach))) continue;
            // A silhouetted renderer (the player) is drawn again after everything, matching its own depths: it keeps
            // the full-detail mesh and the instanced path the silhouette pass uses.
            bool silhouette = r.Outline == OutlineMode.OutlineAndSilhouette;
            // Shells go round solid lit parts in sight; the player's always (its silhouette pass needs the group).
            bool outlined = inView && r.Outline != OutlineMode.None && !unlit && color.A == 255 && (outlining || silhouette);
            int segments = DetailFor(shape, m, r.Outline, round, small, tiny);
            var data = meshes.Data(shape, segments);
            if (!silhouette && data.Positions.Count <= MergeVertexLimit)
            {
                merged[(unlit ? 2 : 0) + (color.A == 255 ? 0 : 1)].Add(data, m, color);
                if (outlined) shells.AddShell(data, m, OutlinePass.EnemyWidth, shellColour);
                continue;
            }
            if (outlined) outlines.Add(shape, segments, color, r.Outline, m);
            var key = new BucketKey((int)shape, segments, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), unlit);
            if (!bucketIndex.TryGetValue(key, out int b))
            {
                b = buckets.Count;
                buckets.Add(new Bucket());
                buckets[b].Key = key;
                buckets[b].Color = color;
                bucketIndex[key] = b;
            }
            var bucket = buckets[b];
            bucket.LastUsedFrame = frame;
            bucket.Add(m);
        }
        MergedObjects = 0;
        for (int i = 0; i < merged.Length; i++) MergedObjects += merged[i].Count;
        if (frame % BucketIdleFrames == 0) DropIdleBuckets();
    }

    /// <summary>
    /// A radius around a shape's centre that holds all of it and its outline shell, for any scale or turn (the
    /// root of the squared lengths of the matrix's three axes bounds how far it stretches).
    /// </summary>
    public static float Reach(PrimitiveShape shape, in Matrix4x4 m)
    {
        float stretch = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22
                                   + m.M23 * m.M23 + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        float unit = shape switch
        {
            PrimitiveShape.Sphere => 0.5f,
            PrimitiveShape.Capsule => 1f,
            PrimitiveShape.Cylinder => 1.1181f, // half-width 0.5, half-height 1
            PrimitiveShape.Plane => 7.0711f,    // 10 x 10
            _ => 0.8661f,                       // the unit box's corner
        };
        return unit * stretch + OutlinePass.PlayerWidth * 2f;
    }

    /// <summary>Segments a moving round part is drawn with: fewer for parts ten pixels across, the fewest for parts of a
    /// few (0 for boxes and planes).</summary>
    public static int SegmentsFor(PrimitiveShape shape, in Matrix4x4 world, int round, int small, int tiny)
    {
        if (!PrimitiveMeshes.IsRound(shape)) return 0;
        float size = LargestAxisSquared(world);
        return size < TinyPartSize * TinyPartSize ? tiny : size < SmallPartSize * SmallPartSize ? small : round;
    }

    /// <summary>
    /// Segments a moving part is drawn with in the picture, and so by every pass that must land on its depths (the
    /// outline shells): a silhouetted part keeps the full-detail mesh the silhouette pass draws, the rest follow
    /// <see cref="SegmentsFor"/>.
    /// </summary>
    public static int DetailFor(PrimitiveShape shape, in Matrix4x4 world, OutlineMode outline, int round, int small, int tiny) =>
        outline == OutlineMode.OutlineAndSilhouette
            ? (PrimitiveMeshes.IsRound(shape) ? PrimitiveMeshes.Slices : 0)
            : SegmentsFor(shape, world, round, small, tiny);

    // The square of the longest of a world matrix's three axes.
    private static float LargestAxisSquared(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Max(x, MathF.Max(y, z));
    }

    // Colours that came and went (a flash, a fade) would otherwise keep their slots for ever.
    private void DropIdleBuckets()
    {
        for (int i = buckets.Count - 1; i >= 0; i--)
        {
            var b = buckets[i];
            if (frame - b.LastUsedFrame < BucketIdleFrames) continue;
            bucketIndex.Remove(b.Key);
            int last = buckets.Count - 1;
            if (i != last)
            {
                buckets[i] = buckets[last];
                bucketIndex[buckets[i].Key] = i;
            }
            buckets.RemoveAt(last);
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
            var quality = world.Quality;
            GatherPointLights(world);
            UseVariant(shadowReady, quality.AmbientOcclusion, pointCount > 0, unlit: false);
            if (pointCount > 0) pointsWarmed[VariantIndex(shadowReady, quality.AmbientOcclusion, true, false)] = Warmed;
            var background = ColorConvert.ToRaylib(world.MainCamera?.Background ?? ColorRgba.Black);
            var area = world.PlayArea;
            SetSun(world.Sun);
            var fog = new Vector3(background.R, background.G, background.B) / 255f;
            shader.SetScene(world.MainCamera?.ViewPosition ?? Vector3.Zero, fog, FogRange, area, 0.42f);
            if (shadowReady) shader.SetShadow(shadowMap.ViewProjection, shadowMap.Size);
            shader.SetPointLights(pointPositions, pointColours, pointCount);
            if (shadowReady) shadowMap.Bind();
            singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            staticBatch.Draw(singleMaterial, cam.ViewProjection, world.MainCamera?.ViewPosition ?? Vector3.Zero);
            if (pointCount == 0 && frame >= WarmAfterFrames) WarmPointLightVariant(shadowReady, quality.AmbientOcclusion);
            // The arena is most of the picture's fill: its second half starts filling while the movers are queued.
            if (staticBatch.DrawnPieces > 0) GlQueue.Flush();
            InstancedDraws = 0;
            // Opaque before transparent; lit before unlit (the light is switched off for unlit surfaces).
            DrawBuckets(opaque: true, unlit: false);
            // The far ground after the opaque surfaces: the depth test spares it every pixel they cover.
            if (quality.FarGround)
            {
                backdrop.DrawGround(background, area.Z > 0f ? new Vector2(area.X, area.Y) : Vector2.Zero);
                Rlgl.SetCullFace(0);
            }
            if (quality.Outlines) outlines.DrawOutlines(meshes, instances, shells, flatMaterial);
            DrawBuckets(opaque: false, unlit: false);
            outlines.DrawSilhouettes(meshes, instances, instancedMaterial);
            if (HasUnlit())
            {
                UseVariant(false, false, false, unlit: true);
                shader.SetScene(world.MainCamera?.ViewPosition ?? Vector3.Zero, fog, FogRange, area, 0f);
                DrawBuckets(opaque: true, unlit: true);
                DrawBuckets(opaque: false, unlit: true);
            }
        }
        finally
        {
            if (shadowReady) shadowMap.Unbind();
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

    /// <summary>Distance fog: from where it starts to where it is at its thickest, in world units from the camera.</summary>
    internal static readonly Vector2 FogRange = new(32f, 75f);

    private static int VariantIndex(bool shadows, bool occlusion, bool points, bool unlit) =>
        unlit ? 8 : (shadows ? 4 : 0) + (occlusion ? 2 : 0) + (points ? 1 : 0);

    private void UseVariant(bool shadows, bool occlusion, bool points, bool unlit)
    {
        int i = VariantIndex(shadows, occlusion, points, unlit);
        var v = litVariants[i];
        if (v == null)
        {
            v = new LitShader(shadows, occlusion, points, unlit);
            if (!v.IsValid) { v.Dispose(); v = litVariants[0]!; }
            litVariants[i] = v;
        }
        shader = v;
        singleMaterial.Shader = v.Single;
        instancedMaterial.Shader = v.Instanced;
    }

    /// <summary>
    /// Pictures drawn without point lights also draw nothing with the variant that has them, so that its shaders are
    /// ready before the first muzzle flash lights the scene: a software renderer compiles a shader at its first draw,
    /// which made the frame of the first shot 15 to 20 ms longer. A box scaled to nothing is drawn in the state the
    /// lit surfaces are drawn in, through the single shader in one picture and the instanced one in the next (each
    /// picture carries one compile). It starts at the tenth picture, so that the first one, which the start-up waits
    /// for, carries none.
    /// </summary>
    private void WarmPointLightVariant(bool shadows, bool occlusion)
    {
        int i = VariantIndex(shadows, occlusion, points: true, unlit: false);
        int done = pointsWarmed[i];
        if (done >= Warmed) return;
        UseVariant(shadows, occlusion, points: true, unlit: false);
        var box = meshes.Gpu(PrimitiveShape.Box, 0);
        var nothing = new Matrix4x4();
        if (done == 0) DrawMesh(box, singleMaterial, nothing);
        else
        {
            warmTransforms[0] = nothing;
            instances.Draw(box, instancedMaterial, warmTransforms, 1);
        }
        pointsWarmed[i] = (byte)(done + 1);
        UseVariant(shadows, occlusion, points: false, unlit: false);
    }

    /// <summary>Draws every shadow caster (the static batch and the opaque lit moving shapes) with the given materials.</summary>
    private void DrawCasters(RayMaterial single, RayMaterial instanced)
    {
        // The map keeps the faces turned from the sun: those whose normal points along its light.
        staticBatch.DrawParallel(single, shadowMap.ViewProjection, sunDirection);
        for (int i = 0; i < buckets.Count; i++)
        {
            var b = buckets[i];
            if (b.Count == 0 || b.Key.Unlit || b.Color.A != 255) continue;
            instances.Draw(meshes.Gpu((PrimitiveShape)b.Key.Shape, b.Key.Segments), instanced, b.Transforms, b.Count);
        }
        merged[0].Draw(single);
    }

    /// <summary>Where the camera's view meets the ground (the shadow map's centre).</summary>
    private static Vector3 Focus(Vector3 position, Vector3 forward)
    {
        if (forward.Y < -0.05f)
        {
            float t = -position.Y / forward.Y;
            if (t > 0f && t < 200f) return position + forward * t;
        }
        return new Vector3(position.X, 0f, position.Z);
    }

    private void GatherPointLights(RenderWorld world) => pointCount = PointLightsOf(world, pointPositions, pointColours);

    /// <summary>
    /// The point lights a frame lights with (the first <see cref="LitShader.MaxPointLights"/> switched on): position
    /// and range, and colour times intensity. Returns how many were written.
    /// </summary>
    internal static int PointLightsOf(RenderWorld world, Span<Vector4> pointPositions, Span<Vector3> pointColours)
    {
        int n = 0;
        var lights = world.PointLights;
        int max = Math.Min(LitShader.MaxPointLights, Math.Min(pointPositions.Length, pointColours.Length));
        for (int i = 0; i < lights.Count && n < max; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            float range = float.IsFinite(l.Range) ? Math.Max(0.1f, l.Range) : 1f;
            float k = float.IsFinite(l.Intensity) ? Math.Max(0f, l.Intensity) : 0f;
            var p = l.Transform.Position;
            pointPositions[n] = new Vector4(p, range);
            pointColours[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * k;
            n++;
        }
        return n;
    }

    private bool HasUnlit()
    {
        if (merged[2].Count > 0 || merged[3].Count > 0) return true;
        for (int i = 0; i < buckets.Count; i++) if (buckets[i].Count > 0 && buckets[i].Key.Unlit) return true;
        return false;
    }

    private void DrawBuckets(bool opaque, bool unlit)
    {
        for (int i = 0; i < buckets.Count; i++)
        {
            var b = buckets[i];
            if (b.Count == 0 || b.Key.Unlit != unlit || (b.Color.A == 255) != opaque) continue;
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
            instances.Draw(meshes.Gpu((PrimitiveShape)b.Key.Shape, b.Key.Segments), instancedMaterial, b.Transforms, b.Count);
            InstancedDraws++;
        }
        var batch = merged[(unlit ? 2 : 0) + (opaque ? 0 : 1)];
        if (batch.Count == 0) return;
        singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        batch.Draw(singleMaterial);
    }

    /// <summary>World labels, drawn flat over the 3D picture at the size they would have at their depth.</summary>
    public void DrawTexts3D(RenderWorld world, TextDrawer text, int width, int height)
    {
        if (Camera is not { } cam) return;
        float minPixels = MathF.Max(3f, world.Quality.LabelMinPixels);
        var list = world.Texts3D;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (string.IsNullOrEmpty(t.Text) || !t.IsActiveAndEnabled) continue;
            if (!cam.WorldToScreen(t.Transform.Position, width, height, out var screen, out float depth)) continue;
            float px = cam.PixelsFor(t.Size, depth, height);
            if (!LabelShown(screen, px, minPixels, t.Text.Length, width, height)) continue;
            text.DrawCentered(t.Text, screen, px, ColorConvert.ToRaylib(t.Color), outline: true);
        }
    }

    /// <summary>
    /// Whether a one-line label of <paramref name="length"/> UTF-16 units, <paramref name="lineSize"/> pixels tall and
    /// centred on <paramref name="centre"/>, is drawn: not when smaller than <paramref name="minPixels"/> (never under
    /// 3 px) or so large the camera is inside it (over twice the window's height), nor when it lies wholly off the
    /// window. A glyph is narrower than the line is tall and the outline lies within a tenth of it, so the box tested
    /// is never smaller than the label.
    /// </summary>
    public static bool LabelShown(Vector2 centre, float lineSize, float minPixels, int length, int width, int height)
    {
        if (!(lineSize >= MathF.Max(3f, minPixels)) || lineSize > height * 2f || length <= 0) return false;
        float halfWidth = (length * 0.5f + 1f) * lineSize, halfHeight = lineSize;
        return centre.X + halfWidth >= 0f && centre.X - halfWidth <= width
            && centre.Y + halfHeight >= 0f && centre.Y - halfHeight <= height;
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
        shadowMap.Dispose();
        outlines.Dispose();
        backdrop.Dispose();
        for (int i = 0; i < merged.Length; i++) merged[i].Dispose();
        instances.Dispose();
        shells.Dispose();
        meshes.Dispose();
        // The materials' maps are raylib memory; the shaders are ours and go with the shader object.
        MemFree(singleMaterial.Maps);
        MemFree(instancedMaterial.Maps);
        MemFree(flatMaterial.Maps);
        for (int i = 0; i < litVariants.Length; i++)
        {
            var v = litVariants[i];
            if (v == null) continue;
            bool shared = false;
            for (int j = 0; j < i; j++) shared |= ReferenceEquals(litVariants[j], v);
            if (!shared) v.Dispose();
        }
    }
}
