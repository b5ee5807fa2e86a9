using System.Numerics;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Sets the characters apart from the arena. Every renderer marked for an outline gets a shell a little larger
/// than itself drawn inside out behind it (dark for enemies, bright for the player). The player is also drawn as a
/// flat silhouette through whatever stands in front of it, and then drawn again lit where it is in sight, so the
/// silhouette only shows where something covers it.
/// </summary>
internal sealed class OutlinePass : IDisposable
{
    public const float EnemyWidth = 0.035f, PlayerWidth = 0.05f;
    public static readonly Vector4 EnemyColour = new(0.04f, 0.04f, 0.06f, 1f);
    public static readonly Vector4 PlayerColour = new(0.85f, 0.97f, 1f, 1f);
    public static readonly Vector4 SilhouetteColour = new(0.45f, 0.85f, 1f, 0.55f);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float width;
        void main()
        {
            // The model matrix turns the normal well enough for a shell (no inverse per vertex).
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            world.xyz += n * width;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = tint; }
        """;

    private struct Key : IEquatable<Key>
    {
        public int Shape;
        public int Segments;
        public uint Colour;
        public OutlineMode Mode;
        public bool Equals(Key o) => Shape == o.Shape && Segments == o.Segments && Colour == o.Colour && Mode == o.Mode;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Shape, Segments, Colour, (int)Mode);
    }

    private sealed class Group
    {
        public Key Key;
        public Color Colour;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly Shader shader;
    private readonly int widthLoc, tintLoc;
    private RayMaterial material;
    private readonly List<Group> groups = new(32);
    private readonly Dictionary<Key, int> index = new(32);
    private int used;

    public unsafe OutlinePass()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        widthLoc = GetShaderLocation(shader, "width");
        tintLoc = GetShaderLocation(shader, "tint");
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    public bool IsValid => IsShaderValid(shader);
    public int GroupCount => used;

    /// <summary>
    /// Adds a marked renderer in the view volume that is drawn instanced, at the detail the picture draws it with, so
    /// its shell wraps the very surface it outlines (and costs no more than it). Merged movers get their shells merged
    /// too (<see cref="DrawOutlines"/>).
    /// </summary>
    public void Add(PrimitiveShape shape, int segments, Color colour, OutlineMode mode, in Matrix4x4 world)
    {
        var key = new Key { Shape = (int)shape, Segments = segments, Colour = (uint)(colour.R | colour.G << 8 | colour.B << 16 | colour.A << 24), Mode = mode };
        if (!index.TryGetValue(key, out int g))
        {
            g = used++;
            if (g == groups.Count) groups.Add(new Group());
            groups[g].Key = key;
            groups[g].Colour = colour;
            index[key] = g;
        }
        groups[g].Add(world);
    }

    /// <summary>The colour of a merged enemy shell (the shell shader's tint as vertex colour).</summary>
    public static Color MergedShellColour => new(
        (byte)(EnemyColour.X * 255f + 0.5f), (byte)(EnemyColour.Y * 255f + 0.5f), (byte)(EnemyColour.Z * 255f + 0.5f), (byte)255);

    /// <summary>Forgets the last frame's groups (nothing outlined this frame).</summary>
    public void Clear()
    {
        for (int i = 0; i < used; i++) groups[i].Count = 0;
        used = 0;
        index.Clear();
    }

    /// <summary>
    /// The player's silhouette through what covers it, then the player lit again where it is in sight. Call after
    /// every opaque and transparent surface; <paramref name="litInstanced"/> is the lit instanced material.
    /// </summary>
    public unsafe void DrawSilhouettes(ShapeMeshes meshes, InstanceStream instances, RayMaterial litInstanced)
    {
        if (!HasMode(OutlineMode.OutlineAndSilhouette)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        SetShaderValue(shader, widthLoc, 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, tintLoc, SilhouetteColour, ShaderUniformDataType.Vec4);
        for (int i = 0; i < used; i++)
        {
            var g = groups[i];
            if (g.Key.Mode != OutlineMode.OutlineAndSilhouette || g.Count == 0) continue;
            instances.Draw(meshes.Gpu((PrimitiveShape)g.Key.Shape, SilhouetteSegments(g.Key.Shape, g.Key.Segments)), material, g.Transforms, g.Count);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        // The same surfaces with the same shader and matrices land on the same depths: they win where in sight.
        for (int i = 0; i < used; i++)
        {
            var g = groups[i];
            if (g.Key.Mode != OutlineMode.OutlineAndSilhouette || g.Count == 0) continue;
            litInstanced.Maps[(int)MaterialMapIndex.Albedo].Color = g.Colour;
            instances.Draw(meshes.Gpu((PrimitiveShape)g.Key.Shape, g.Key.Segments), litInstanced, g.Transforms, g.Count);
        }
    }

    /// <summary>
    /// Segments of a round part's flat silhouette: half its own where the coarser mesh's corners are all among the
    /// full one's. The lit pass over it lands on the full mesh, and a mesh inside it never shows past its edge; where
    /// the part is covered, a silhouette that much coarser looks the same, at a quarter of the triangles.
    /// </summary>
    public static int SilhouetteSegments(int shape, int segments) =>
        PrimitiveMeshes.IsRound((PrimitiveShape)shape) && segments % 2 == 0 && PrimitiveMeshes.Nests((PrimitiveShape)shape, segments / 2, segments)
            ? segments / 2
            : segments;

    /// <summary>
    /// The outline shells, depth-tested, drawn inside out: the merged movers' shells in one mesh (<paramref
    /// name="merged"/>, drawn flat with <paramref name="flat"/>), then the instanced groups.
    /// </summary>
    public void DrawOutlines(ShapeMeshes meshes, InstanceStream instances, DynamicBatch merged, RayMaterial flat)
    {
        if (used == 0 && merged.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1); // keep only the shell's far side, so it shows as a rim around the shape
        if (merged.Count > 0) merged.Draw(flat);
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? OutlineMode.Outline : OutlineMode.OutlineAndSilhouette;
            if (!HasMode(mode)) continue;
            SetShaderValue(shader, widthLoc, pass == 0 ? EnemyWidth : PlayerWidth, ShaderUniformDataType.Float);
            SetShaderValue(shader, tintLoc, pass == 0 ? EnemyColour : PlayerColour, ShaderUniformDataType.Vec4);
            for (int i = 0; i < used; i++)
            {
                var g = groups[i];
                if (g.Key.Mode != mode || g.Count == 0) continue;
                instances.Draw(meshes.Gpu((PrimitiveShape)g.Key.Shape, g.Key.Segments), material, g.Transforms, g.Count);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
    }

    private bool HasMode(OutlineMode mode)
    {
        for (int i = 0; i < used; i++) if (groups[i].Key.Mode == mode && groups[i].Count > 0) return true;
        return false;
    }

    public unsafe void Dispose()
    {
        MemFree(material.Maps);
        UnloadShader(shader);
    }
}
