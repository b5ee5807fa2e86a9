using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The lit surface: the sun (with its shadow map where the quality level has one) plus a sky-tinted ambient, (at
/// the levels with occlusion) a little occlusion low on upright faces where blocks meet the floor and a soft rim on
/// edges turned away from the camera, up to four short-lived point lights (muzzle flashes, blasts), distance fog, and a fade into the
/// background for whatever lies beyond the arena's edge or falls below it. Unlit surfaces skip the lights but keep
/// the fog. Each feature set is its own program pair: one per mesh draw, one for instanced draws.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;
    /// <summary>The texture unit the shadow map is bound to (clear of the material maps raylib binds).</summary>
    public const int ShadowSlot = 10;

    /// <summary>The fade into the background shared by both vertex shaders (its uniforms, output and function).</summary>
    private const string FadeAt = """
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec4 playArea;
        out float fragFade;
        // Beyond the arena's edge and below its floor the picture fades into the background: the drop reads as one.
        float fadeAt(vec3 p)
        {
            float beyond = 0.0;
            if (playArea.z > 0.0)
            {
                vec2 outside = max(abs(p.xz - playArea.xy) - playArea.zw, vec2(0.0));
                beyond = smoothstep(0.5, 9.0, length(outside));
            }
            float below = smoothstep(0.3, 9.0, -p.y);
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPos - p));
            return clamp(max(max(beyond, below) * 0.85, fog * 0.6), 0.0, 1.0);
        }
        """;

    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPos;
        """ + "\n" + FadeAt + "\n" + """
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragFade = fadeAt(fragPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPos;
        """ + "\n" + FadeAt + "\n" + """
        void main()
        {
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragColor = vec4(1.0);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragFade = fadeAt(fragPos);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        // FEATURES
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragPos;
        in float fragFade;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float aoStrength;
        #ifdef SHADOWS
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        #endif
        #ifdef POINTS
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS
        float shadowAt(vec3 n)
        {
            vec4 ls = lightVP * vec4(fragPos, 1.0);
            vec3 pc = ls.xyz / ls.w * 0.5 + 0.5;
            if (pc.x <= 0.0 || pc.x >= 1.0 || pc.y <= 0.0 || pc.y >= 1.0 || pc.z >= 1.0) return 0.0;
            float bias = max(0.0022 * (1.0 - dot(n, -lightDir)), 0.0006);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                float closest = texture(shadowMap, pc.xy + vec2(x, y) * shadowTexel).r;
                sum += pc.z - bias > closest ? 1.0 : 0.0;
            }
            return sum / 9.0;
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = colDiffuse * fragColor;
            #ifdef UNLIT
            vec3 colour = base.rgb * 1.25;
            #else
            float diffuse = max(dot(n, -lightDir), 0.0);
            #ifdef SHADOWS
            if (diffuse > 0.0) diffuse *= 1.0 - 0.8 * shadowAt(n);
            #endif
            float sky = 0.8 + 0.2 * n.y;
            #ifdef OCCLUSION
            // Upright faces darken towards their foot, so blocks sit on the floor instead of floating.
            float occlusion = aoStrength * (1.0 - abs(n.y)) * (1.0 - smoothstep(0.0, 0.55, fragPos.y));
            vec3 light = ambient * sky * (1.0 - occlusion) + lightColor * diffuse;
            #else
            vec3 light = ambient * sky + lightColor * diffuse;
            #endif
            #ifdef POINTS
            // Four lights, unused ones black: a fixed loop costs a software renderer far less than a counted one.
            for (int i = 0; i < 4; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * fall * fall * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.001)), 0.0));
            }
            #endif
            vec3 colour = base.rgb * light;
            #ifdef OCCLUSION
            // A soft rim where a surface turns away from the camera: shapes read against the floor.
            vec3 v = normalize(viewPos - fragPos);
            float edge = 1.0 - max(dot(n, v), 0.0);
            colour += vec3(edge * edge * edge * 0.22) * (0.5 + 0.5 * base.rgb);
            #endif
            #endif
            finalColor = vec4(mix(colour, fogColor, fragFade), base.a);
        }
        """;

    public readonly bool Shadows, Occlusion, Points, Unlit;
    public readonly Shader Single;
    public readonly Shader Instanced;
    private readonly Locations[] locs = new Locations[2];
    private readonly Vector4[] pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] pointColour = new Vector3[MaxPointLights];

    private struct Locations
    {
        public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange, PlayArea, Ao, ShadowMap,
            LightVP, ShadowTexel, PointPos, PointColor;
    }

    /// <summary>
    /// Each feature is compiled in or out: a lookup or a loop switched off at run time still costs a software
    /// renderer nearly as much as one that runs.
    /// </summary>
    public unsafe LitShader(bool shadows, bool occlusion, bool points, bool unlit)
    {
        Shadows = shadows;
        Occlusion = occlusion;
        Points = points;
        Unlit = unlit;
        string features = (unlit ? "#define UNLIT\n" : (shadows ? "#define SHADOWS\n" : "") + (occlusion ? "#define OCCLUSION\n" : "")
            + (points ? "#define POINTS\n" : ""));
        string fragment = Fragment.Replace("// FEATURES", features);
        Single = LoadShaderFromMemory(VertexSingle, fragment);
        Instanced = LoadShaderFromMemory(VertexInstanced, fragment);
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
        locs[0] = Cache(Single);
        locs[1] = Cache(Instanced);
    }

    public bool IsValid => IsShaderValid(Single) && IsShaderValid(Instanced);

    private static Locations Cache(Shader s) => new()
    {
        LightDir = GetShaderLocation(s, "lightDir"),
        LightColor = GetShaderLocation(s, "lightColor"),
        Ambient = GetShaderLocation(s, "ambient"),
        ViewPos = GetShaderLocation(s, "viewPos"),
        FogColor = GetShaderLocation(s, "fogColor"),
        FogRange = GetShaderLocation(s, "fogRange"),
        PlayArea = GetShaderLocation(s, "playArea"),
        Ao = GetShaderLocation(s, "aoStrength"),
        ShadowMap = GetShaderLocation(s, "shadowMap"),
        LightVP = GetShaderLocation(s, "lightVP"),
        ShadowTexel = GetShaderLocation(s, "shadowTexel"),
        PointPos = GetShaderLocation(s, "pointPos"),
        PointColor = GetShaderLocation(s, "pointColor"),
    };

    private Shader ShaderAt(int i) => i == 0 ? Single : Instanced;

    /// <summary>Sets the light for both variants; <paramref name="direction"/> is where the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        for (int i = 0; i < 2; i++)
        {
            var s = ShaderAt(i);
            SetShaderValue(s, locs[i].LightDir, direction, ShaderUniformDataType.Vec3);
            SetShaderValue(s, locs[i].LightColor, color, ShaderUniformDataType.Vec3);
            SetShaderValue(s, locs[i].Ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Camera, fog, the arena's area and the occlusion strength, once per frame.</summary>
    public void SetScene(Vector3 viewPos, Vector3 fogColour, Vector2 fogRange, Vector4 playArea, float occlusion)
    {
        for (int i = 0; i < 2; i++)
        {
            var s = ShaderAt(i);
            SetShaderValue(s, locs[i].ViewPos, viewPos, ShaderUniformDataType.Vec3);
            SetShaderValue(s, locs[i].FogColor, fogColour, ShaderUniformDataType.Vec3);
            SetShaderValue(s, locs[i].FogRange, fogRange, ShaderUniformDataType.Vec2);
            SetShaderValue(s, locs[i].PlayArea, playArea, ShaderUniformDataType.Vec4);
            SetShaderValue(s, locs[i].Ao, occlusion, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Map size whose texel spacing the 3x3 shadow filter uses at every map size. A bigger map draws the shadow's
    /// shape more exactly, but a filter one texel wide there would be so thin that a block's narrow shadow all but
    /// vanishes (and the supersampled picture, filtered down, loses the rest); so the filter keeps the same width on
    /// the ground at every level.
    /// </summary>
    public const int FilterMapSize = 1024;

    /// <summary>Spacing of the shadow filter's taps, in map coordinates, for a map of <paramref name="mapSize"/> texels.</summary>
    public static float FilterStep(int mapSize) => mapSize > 0 ? 1f / Math.Min(mapSize, FilterMapSize) : 0f;

    /// <summary>The light's view-projection (row-vector form) for the shadow lookup (variants with shadows).</summary>
    public void SetShadow(in Matrix4x4 lightViewProjection, int mapSize)
    {
        if (!Shadows) return;
        float texel = FilterStep(mapSize);
        var gl = Matrix4x4.Transpose(lightViewProjection);
        for (int i = 0; i < 2; i++)
        {
            var s = ShaderAt(i);
            SetShaderValueMatrix(s, locs[i].LightVP, gl);
            SetShaderValue(s, locs[i].ShadowTexel, texel, ShaderUniformDataType.Float);
            SetShaderValue(s, locs[i].ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        }
    }

    /// <summary>The point lights of this frame (variants with point lights); lights past <paramref name="count"/> go dark.</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> positionsAndRanges, ReadOnlySpan<Vector3> colours, int count)
    {
        if (!Points) return;
        count = Math.Clamp(count, 0, MaxPointLights);
        for (int k = 0; k < MaxPointLights; k++)
        {
            pointPos[k] = k < count ? positionsAndRanges[k] : new Vector4(0f, -1000f, 0f, 1f);
            pointColour[k] = k < count ? colours[k] : Vector3.Zero;
        }
        for (int i = 0; i < 2; i++)
        {
            var s = ShaderAt(i);
            SetShaderValueV(s, locs[i].PointPos, pointPos, ShaderUniformDataType.Vec4, MaxPointLights);
            SetShaderValueV(s, locs[i].PointColor, pointColour, ShaderUniformDataType.Vec3, MaxPointLights);
        }
    }

    public void Dispose()
    {
        UnloadShader(Single);
        UnloadShader(Instanced);
    }
}
