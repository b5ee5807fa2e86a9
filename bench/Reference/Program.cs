using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Reference;

/// <summary>
/// The reference renderer: draws a scene the game dumped (<c>--dump-scene FILE</c>) with nothing but raylib, the way
/// a minimal program would draw it best, and prints the frame-time figures. The game's frame rate on the same scene
/// divided by this one says how much the game's own code costs beyond the drawing itself.
///   dotnet run -c Release --project bench/Reference -- SCENE [--frames N] [--instanced] [--screenshot FILE] [--segments N] [--world-only] [--static-unculled]
/// (--segments draws every moving round part with that many segments, to compare levels of detail on one scene.)
/// The opaque static objects are baked into indexed meshes by grid cell and facing direction, without the box faces
/// hidden inside or against another box (<see cref="StaticSet"/>); a frame draws the cells in view and the directions
/// that can face the eye. The see-through static objects stay one mesh in their order. With --static-unculled every
/// static object is one mesh of every face, drawn whole each frame (the way this program drew them before).
/// The moving ones are merged again into one mesh per pass every
/// frame (the CPU work a moving scene needs), or with --instanced drawn as one instanced draw per shape and colour.
/// The whole picture: the lit surfaces with the frame's fog and point lights, the far ground as one quad under a grid
/// shader, the characters' outline shells (instanced per shape), the player's silhouette through what covers it,
/// then the world labels and the interface as the game recorded them. With --world-only it draws only the surfaces
/// (sun and ambient, no fog) and the world labels, as this program did before the rest was recorded.
/// </summary>
public static unsafe class Program
{
    private sealed record Item(bool Static, int Shape, int Segments, bool Unlit, Color Color, Matrix4x4 World, int Outline = 0)
    {
        /// <summary>The player's parts: drawn on their own, so the silhouette pass can draw them again on the same depths.</summary>
        public bool Silhouetted => !Static && Outline == 2 && !Unlit && Color.A == 255;
    }
    private sealed record Label(Vector2 At, float Size, Color Color, string Text);

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: TileArena.Reference SCENE [--frames N] [--instanced] [--screenshot FILE] [--segments N] [--world-only] [--static-unculled]");
            return 2;
        }
        int frames = 1500;
        bool instanced = false;
        string? screenshot = null;
        int segments = 0; // 0: as the game drew them
        bool worldOnly = false;
        bool unculled = false;

        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--instanced") instanced = true;
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--segments" && i + 1 < args.Length) segments = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--world-only") worldOnly = true;
            else if (args[i] == "--static-unculled") unculled = true;
        }

        var items = new List<Item>();
        var labels = new List<Label>();
        int width = 1280, height = 720;
        Vector3 camPos = new(0, 20, -10), camFwd = new(0, -0.85f, 0.5f);
        float fov = 55, near = 0.1f, far = 500;
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), sunColor = new(0.9f), ambient = new(0.4f);
        var background = new Color(20, 22, 28, 255);
        Vector3 fogColour = Vector3.Zero;
        Vector2 fogRange = new(1e6f, 2e6f);
        Vector4 area = Vector4.Zero;
        var pointPos = new Vector4[4];
        var pointColour = new Vector3[4];
        for (int k = 0; k < 4; k++) pointPos[k] = new Vector4(0f, -1000f, 0f, 1f);
        int points = 0;
        (Vector2 Centre, float Depth, float Reach, Vector3 Base, Vector3 Line)? ground = null;
        bool shells = false;
        float enemyWidth = 0f, playerWidth = 0f;
        Vector4 enemyColour = default, playerColour = default, silhouetteColour = default;
        bool unmatched = false;
        var overlay = new Overlay();
        string folder = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
        foreach (var line in File.ReadLines(args[0]))
        {
            var f = line.Split(' ');
            if (overlay.Read(f, folder)) continue;
            switch (f[0])
            {
                case "quality": unmatched = f[2] == "1" || f[3] == "1"; break;
                case "fog": fogColour = new(F(f[1]), F(f[2]), F(f[3])); fogRange = new(F(f[4]), F(f[5])); break;
                case "area": area = new(F(f[1]), F(f[2]), F(f[3]), F(f[4])); break;
                case "light":
                    if (points < 4)
                    {
                        pointPos[points] = new(F(f[1]), F(f[2]), F(f[3]), F(f[4]));
                        pointColour[points++] = new(F(f[5]), F(f[6]), F(f[7]));
                    }
                    break;
                case "ground": ground = (new(F(f[1]), F(f[2])), F(f[3]), F(f[4]), new(F(f[5]), F(f[6]), F(f[7])), new(F(f[8]), F(f[9]), F(f[10]))); break;
                case "outline":
                    shells = f[1] == "1";
                    enemyWidth = F(f[2]); enemyColour = new(F(f[3]), F(f[4]), F(f[5]), F(f[6]));
                    playerWidth = F(f[7]); playerColour = new(F(f[8]), F(f[9]), F(f[10]), F(f[11]));
                    silhouetteColour = new(F(f[12]), F(f[13]), F(f[14]), F(f[15]));
                    break;
                case "window": width = I(f[1]); height = I(f[2]); break;
                case "camera":
                    camPos = new(F(f[1]), F(f[2]), F(f[3])); camFwd = new(F(f[4]), F(f[5]), F(f[6]));
                    fov = F(f[7]); near = F(f[8]); far = F(f[9]);
                    break;
                case "background": background = new Color(B(F(f[1])), B(F(f[2])), B(F(f[3])), (byte)255); break;
                case "sun":
                    sunDir = new(F(f[1]), F(f[2]), F(f[3])); sunColor = new(F(f[4]), F(f[5]), F(f[6])); ambient = new(F(f[7]), F(f[8]), F(f[9]));
                    break;
                case "r":
                    var m = new Matrix4x4();
                    for (int k = 0; k < 16; k++) m[k / 4, k % 4] = F(f[9 + k]);
                    items.Add(new Item(f[1] == "s", I(f[2]), segments > 0 && f[1] == "d" && I(f[3]) > 0 ? segments : I(f[3]), f[4] == "1",
                        new Color((byte)I(f[5]), (byte)I(f[6]), (byte)I(f[7]), (byte)I(f[8])), m, f.Length > 25 ? I(f[25]) : 0));
                    break;
                case "t":
                    labels.Add(new Label(new(F(f[1]), F(f[2])), F(f[3]), new Color((byte)F(f[4]), (byte)F(f[5]), (byte)F(f[6]), (byte)255),
                        string.Join(' ', f, 7, f.Length - 7)));
                    break;
            }
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(width, height, "TileArena reference");
        SetTargetFPS(0);
        var lit = new Lit();
        // The whole picture lights with the fade and the frame's point lights; the world-only one as before.
        var surfaces = worldOnly ? lit.Get(false, false, false) : lit.Get(true, points > 0, false);
        var flat = worldOnly ? surfaces : lit.Get(true, false, true);
        var single = LoadMaterialDefault();
        var inst = LoadMaterialDefault();
        var shell = worldOnly ? null : new Shell();
        var grid = worldOnly || ground == null ? null : new Ground();
        var font = File.Exists(FontPath) ? LoadFontEx(FontPath, 48, null, 0) : GetFontDefault();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        bool drawOverlay = !worldOnly && overlay.Any;
        if (drawOverlay) overlay.Load(FontPath);
        if (!worldOnly && unmatched) Console.Error.WriteLine("reference: the scene was drawn with shadows or occlusion; this program draws neither");

        var meshes = new Dictionary<(int, int), Shapes.Data>();
        Shapes.Data ShapeOf(Item it) => meshes.TryGetValue((it.Shape, it.Segments), out var d) ? d : meshes[(it.Shape, it.Segments)] = Shapes.For(it.Shape, it.Segments);
        var gpu = new Dictionary<(int, int), Mesh>();
        Mesh GpuOf(int shape, int segs) => gpu.TryGetValue((shape, segs), out var g) ? g
            : gpu[(shape, segs)] = Merge.Upload(ShapeOf(new Item(false, shape, segs, false, Color.White, Matrix4x4.Identity)));

        // The static set, once: the opaque part culled by cell and direction, the see-through part as it comes.
        var statics = items.Where(i => i.Static).ToList();
        var moving = items.Where(i => !i.Static).ToList();
        var alone = worldOnly ? [] : moving.Where(i => i.Silhouetted).ToList();
        var staticSet = unculled ? null
            : new StaticSet(statics.Where(i => i.Color.A == 255).Select(i => (ShapeOf(i), i.Shape is < 1 or > 4, i.World, i.Color)).ToList());
        var staticMesh = Merge.NonIndexed(statics.Where(i => unculled || i.Color.A < 255).Select(i => (ShapeOf(i), i.World, i.Color)).ToList());
        var passes = new List<Item>[4];
        for (int p = 0; p < 4; p++) passes[p] = moving.Where(i => (worldOnly || !i.Silhouetted) && (i.Unlit ? 2 : 0) + (i.Color.A == 255 ? 0 : 1) == p).ToList();
        var dyn = new Merge.Dynamic[4];
        for (int p = 0; p < 4; p++) dyn[p] = new Merge.Dynamic(passes[p].Sum(i => ShapeOf(i).Positions.Length), passes[p].Sum(i => ShapeOf(i).Indices.Length));
        var buckets = moving.Where(i => worldOnly || !i.Silhouetted).GroupBy(i => (i.Shape, i.Segments, i.Unlit, i.Color.R, i.Color.G, i.Color.B, i.Color.A))
            .Select(g => (Key: g.Key, Transforms: g.Select(i => Matrix4x4.Transpose(i.World)).ToArray())).ToList();
        if (instanced)
            foreach (var b in buckets) GpuOf(b.Key.Shape, b.Key.Segments);
        // The player's parts, instanced by shape, detail and colour (drawn twice on the same depths).
        var aloneGroups = alone.GroupBy(i => (i.Shape, i.Segments, i.Color.R, i.Color.G, i.Color.B, i.Color.A))
            .Select(g => (Mesh: GpuOf(g.Key.Shape, g.Key.Segments), Colour: g.First().Color, Transforms: g.Select(i => Matrix4x4.Transpose(i.World)).ToArray())).ToList();
        // The outlined characters' shells, one instanced draw per kind of outline, shape and detail.
        var outlined = worldOnly ? [] : moving.Where(i => i.Outline != 0 && !i.Unlit && i.Color.A == 255)
            .GroupBy(i => (i.Outline, i.Shape, i.Segments))
            .Select(g => (Key: g.Key, Mesh: GpuOf(g.Key.Shape, g.Key.Segments), Transforms: g.Select(i => Matrix4x4.Transpose(i.World)).ToArray())).ToList();

        float aspect = (float)width / height;
        float focal = 1f / MathF.Tan(fov * MathF.PI / 360f);
        var up = MathF.Abs(Vector3.Normalize(camFwd).Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(camPos, camPos + camFwd, up);
        var proj = new Matrix4x4(-focal / aspect, 0, 0, 0, 0, focal, 0, 0, 0, 0, (far + near) / (near - far), -1, 0, 0, 2f * far * near / (near - far), 0);
        var viewProjection = view * proj;

        void Use(Lit.Variant v)
        {
            single.Shader = v.Single;
            inst.Shader = v.Instanced;
        }
        void DrawPass(int p)
        {
            if (!instanced) { dyn[p].Draw(single); return; }
            foreach (var b in buckets)
            {
                if ((b.Key.Unlit ? 2 : 0) + (b.Key.A == 255 ? 0 : 1) != p) continue;
                inst.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(b.Key.R, b.Key.G, b.Key.B, b.Key.A);
                DrawMeshInstanced(gpu[(b.Key.Shape, b.Key.Segments)], inst, b.Transforms, b.Transforms.Length);
            }
        }
        void DrawAlone()
        {
            foreach (var g in aloneGroups)
            {
                inst.Maps[(int)MaterialMapIndex.Albedo].Color = g.Colour;
                DrawMeshInstanced(g.Mesh, inst, g.Transforms, g.Transforms.Length);
            }
        }
        void DrawShells(int mode, float w, Vector4 tint)
        {
            shell!.Set(w, tint);
            foreach (var g in outlined)
                if (g.Key.Outline == mode) DrawMeshInstanced(g.Mesh, shell.Material, g.Transforms, g.Transforms.Length);
        }

        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
        {
            if (!instanced)
                for (int p = 0; p < 4; p++)
                {
                    dyn[p].Begin();
                    foreach (var it in passes[p]) dyn[p].Add(ShapeOf(it), it.World, it.Color);
                }
            BeginDrawing();
            ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            Use(surfaces);
            surfaces.SetLight(sunDir, sunColor, ambient);
            surfaces.SetScene(camPos, fogColour, fogRange, area, pointPos, pointColour);
            single.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            staticSet?.Draw(single, viewProjection, camPos);
            if (staticMesh.VertexCount > 0) DrawMesh(staticMesh, single, Matrix4x4.Identity);
            DrawPass(0);
            DrawAlone();
            if (grid != null && ground is { } gr)
            {
                grid.Draw(gr.Centre, gr.Depth, gr.Reach, gr.Base, gr.Line);
                Rlgl.SetCullFace(0);
            }
            if (shells && outlined.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1); // the shells' far side only: a rim round the shape
                DrawShells(1, enemyWidth, enemyColour);
                DrawShells(2, playerWidth, playerColour);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
            }
            DrawPass(1);
            if (alone.Count > 0)
            {
                // The player flat through whatever covers it, then lit again where it is in sight.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                DrawShells(2, 0f, silhouetteColour);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                DrawAlone();
            }
            if (worldOnly) surfaces.SetLight(-Vector3.UnitY, Vector3.Zero, new Vector3(1.25f));
            else
            {
                Use(flat);
                flat.SetScene(camPos, fogColour, fogRange, area, pointPos, pointColour);
            }
            DrawPass(2);
            DrawPass(3);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            EndMode3D();
            if (drawOverlay) overlay.Draw();
            else
            {
                var outline = new Color(10, 12, 16, 204);
                foreach (var l in labels)
                {
                    var size = MeasureTextEx(font, l.Text, l.Size, 0);
                    var at = l.At - size * 0.5f;
                    float th = MathF.Max(1f, MathF.Round(l.Size * 0.05f));
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) DrawTextEx(font, l.Text, at + new Vector2(dx, dy) * th, l.Size, 0, outline);
                    DrawTextEx(font, l.Text, at, l.Size, 0, l.Color);
                }
            }
            if (frame == frames - 1 && screenshot != null) TakeScreenshotTo(screenshot);
            EndDrawing();
            long now = clock.ElapsedTicks;
            times[frame] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        CloseWindow();

        var kept = times.Skip(30).ToArray(); // the first frames compile shaders and fill caches
        Array.Sort(kept);
        double mean = kept.Average();
        string staticLine = staticSet == null ? $"static set whole, {staticMesh.VertexCount} vertices"
            : $"static set in {staticSet.CellCount} cells, {staticSet.PieceCount} meshes, {staticSet.Vertices} vertices ({staticSet.HiddenTriangles} of {staticSet.Triangles} triangles hidden), " +
              $"{staticSet.DrawnVertices / Math.Max(1, staticSet.Frames)} drawn a frame, {staticMesh.VertexCount} see-through";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reference ({(instanced ? "instanced" : "merged")}, {(worldOnly ? "world only" : "whole picture")}): {statics.Count} static, {moving.Count} moving, " +
            $"{(drawOverlay ? $"{overlay.Shapes} flat shapes, {overlay.Lines} text lines" : $"{labels.Count} labels")}; " +
            $"{staticLine}; " +
            $"frame time mean {mean:0.00} ms, p95 {kept[(int)(kept.Length * 0.95)]:0.00} ms, p99 {kept[(int)(kept.Length * 0.99)]:0.00} ms, {1000 / mean:0.0} fps"));
        return 0;
    }

    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static void TakeScreenshotTo(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, path);
        UnloadImage(image);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
