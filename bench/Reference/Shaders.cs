/*
 * Builds the GLSL programs for lit scene meshes, flat shells and the distant ground, and feeds
 * them their uniforms. A lit variant is fetched by its feature flags and then given its light and
 * scene values. These stay in its two programs until set again and reach no other variant. The
 * shell instead exposes a material to draw instances with, and the ground draws itself in one
 * call. Shaders are compiled in constructors and field initialisers, so a window with its graphics
 * context must exist before these objects are made.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Reference;

/// <summary>
/// The game's light: one directional light plus ambient with a sky tint, and where the scene has them four point
/// lights and the fade into the background (distance fog, and beyond the arena's edge or below its floor); unlit
/// surfaces keep the fade. Each feature set is compiled as its own pair (one per mesh, one instanced), made when
/// first asked for.
/// </summary>
internal sealed unsafe class Lit
{
    /// <summary>
    /// Has no #version line because Variant puts one in front, and the FADE_AT line is a token that
    /// Variant replaces with the fade function before compiling.
    /// </summary>
    private const string VertexSingle = """
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragNormal; out vec4 fragColor; out vec3 fragPos; out float fragFade;
        FADE_AT
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal); fragColor = vertexColor;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz; fragFade = fadeAt(fragPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
    /// <summary>
    /// The normal matrix is worked out per vertex from the instance's own transform, so unevenly
    /// scaled instances still light correctly. Vertex colour is fixed at white, leaving colDiffuse
    /// alone to colour an instanced draw.
    /// </summary>
    private const string VertexInstanced = """
        in vec3 vertexPosition; in vec3 vertexNormal; in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal; out vec4 fragColor; out vec3 fragPos; out float fragFade;
        FADE_AT
        void main()
        {
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal); fragColor = vec4(1.0);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz; fragFade = fadeAt(fragPos);
            gl_Position = mvp * world;
        }
        """;
    /// <summary>
    /// playArea holds the centre in xy and the half extents in zw; a z of zero or less turns the
    /// edge fade off. The stronger of the two fades wins rather than their sum. A point 4.75
    /// outside the edge is halfway from 0.5 to 9, so it fades by 0.5 * 0.85 = 0.425, while fog
    /// alone stops at 0.6. smoothstep needs fogRange.x below fogRange.y.
    /// </summary>
    private const string FadeAt = """
        uniform vec3 viewPos; uniform vec2 fogRange; uniform vec4 playArea;
        float fadeAt(vec3 p)
        {
        #ifdef FADE
            float beyond = 0.0;
            if (playArea.z > 0.0) beyond = smoothstep(0.5, 9.0, length(max(abs(p.xz - playArea.xy) - playArea.zw, vec2(0.0))));
            float below = smoothstep(0.3, 9.0, -p.y);
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPos - p));
            return clamp(max(max(beyond, below) * 0.85, fog * 0.6), 0.0, 1.0);
        #else
            return 0.0;
        #endif
        }
        """;
    /// <summary>
    /// lightDir points the way the light travels, hence the minus. Ambient runs from 0.6 on faces
    /// looking down to 1.0 on faces looking up. A point light's w is its reach: at distance 5 with
    /// w = 10, fall is 0.5 and a surface facing it gets a quarter of the colour, one turned away
    /// 0.35 of that. UNLIT takes precedence over POINTS.
    /// </summary>
    private const string Fragment = """
        in vec3 fragNormal; in vec4 fragColor; in vec3 fragPos; in float fragFade;
        uniform vec4 colDiffuse; uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 fogColor;
        #ifdef POINTS
        uniform vec4 pointPos[4]; uniform vec3 pointColor[4];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal); vec4 base = colDiffuse * fragColor;
        #ifdef UNLIT
            vec3 colour = base.rgb * 1.25;
        #else
            vec3 light = ambient * (0.8 + 0.2 * n.y) + lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef POINTS
            for (int i = 0; i < 4; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos; float dist = length(d);
                float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * fall * fall * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.001)), 0.0));
            }
        #endif
            vec3 colour = base.rgb * light;
        #endif
        #ifdef FADE
            colour = mix(colour, fogColor, fragFade);
        #endif
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>One feature set's pair of programs.</summary>
    public sealed class Variant
    {
        public readonly Shader Single, Instanced;
        /// <summary>
        /// Tells SetScene whether these programs declare the point light arrays.
        /// </summary>
        public readonly bool Points;

        public Variant(bool fade, bool points, bool unlit)
        {
            // GLSL wants #version ahead of everything else, so the defines follow it. Both stages
            // get the same head and so agree on the features.
            string head = "#version 330\n" + (fade ? "#define FADE\n" : "") + (points ? "#define POINTS\n" : "") + (unlit ? "#define UNLIT\n" : "");
            Single = LoadShaderFromMemory(head + VertexSingle.Replace("FADE_AT", FadeAt), head + Fragment);
            Instanced = LoadShaderFromMemory(head + VertexInstanced.Replace("FADE_AT", FadeAt), head + Fragment);
            // raylib's instanced draw feeds the per-instance matrices to the attribute found in
            // this slot; without the redirect instanceTransform would get no data.
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
            Points = points;
        }

        public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient)
        {
            // The fragment shader uses the direction as it comes, so its length would scale the
            // brightness. A zero vector would turn into NaN here.
            dir = Vector3.Normalize(dir);
            // Uniforms belong to a single program, so both must be written. A name the compiler
            // dropped, such as the light in an unlit variant, gives location -1, which raylib
            // skips.
            foreach (var s in new[] { Single, Instanced })
            {
                SetShaderValue(s, GetShaderLocation(s, "lightDir"), dir, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "lightColor"), color, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "ambient"), ambient, ShaderUniformDataType.Vec3);
            }
        }

        public void SetScene(Vector3 viewPos, Vector3 fogColour, Vector2 fogRange, Vector4 playArea, Vector4[] pointPos, Vector3[] pointColour)
        {
            foreach (var s in new[] { Single, Instanced })
            {
                SetShaderValue(s, GetShaderLocation(s, "viewPos"), viewPos, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "fogColor"), fogColour, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "fogRange"), fogRange, ShaderUniformDataType.Vec2);
                SetShaderValue(s, GetShaderLocation(s, "playArea"), playArea, ShaderUniformDataType.Vec4);
                if (!Points) continue;
                // The shader loops over four lights whatever is passed, so both arrays should hold
                // four entries; a black colour makes an entry add nothing.
                SetShaderValueV(s, GetShaderLocation(s, "pointPos"), pointPos, ShaderUniformDataType.Vec4, pointPos.Length);
                SetShaderValueV(s, GetShaderLocation(s, "pointColor"), pointColour, ShaderUniformDataType.Vec3, pointColour.Length);
            }
        }
    }

    /// <summary>
    /// Keyed by fade, points, unlit, in the order of Variant's constructor.
    /// </summary>
    private readonly Dictionary<(bool, bool, bool), Variant> variants = new();

    /// <summary>
    /// The first request for a combination compiles it, which can stall that frame; later ones
    /// return the same object. A new variant still needs SetLight and SetScene before it draws
    /// properly.
    /// </summary>
    public Variant Get(bool fade, bool points, bool unlit) =>
        variants.TryGetValue((fade, points, unlit), out var v) ? v : variants[(fade, points, unlit)] = new Variant(fade, points, unlit);
}

/// <summary>Flat-coloured shells: every vertex pushed out along its normal by a width (0 for a silhouette), instanced.</summary>
internal sealed unsafe class Shell
{
    /// <summary>
    /// The push is made in world space along a unit normal, so width is in world units: 0.05 gives
    /// the same rim on a small instance as on one scaled five times.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in mat4 instanceTransform;
        uniform mat4 mvp; uniform float width;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            world.xyz += normalize(mat3(instanceTransform) * vertexNormal) * width;
            gl_Position = mvp * world;
        }
        """;
    private const string Fragment = """
        #version 330
        uniform vec4 tint; out vec4 finalColor;
        void main() { finalColor = tint; }
        """;

    public readonly Raylib_cs.Material Material;
    private readonly Shader shader;

    public Shell()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        Material = LoadMaterialDefault();
        // The material holds the same program handle as the shader field, so values written by Set
        // reach draws made with it.
        Material.Shader = shader;
    }

    /// <summary>
    /// Call before the draw it is meant for: one width and tint apply to all instances of that draw
    /// and remain for the next.
    /// </summary>
    public void Set(float width, Vector4 tint)
    {
        SetShaderValue(shader, GetShaderLocation(shader, "width"), width, ShaderUniformDataType.Float);
        SetShaderValue(shader, GetShaderLocation(shader, "tint"), tint, ShaderUniformDataType.Vec4);
    }
}

/// <summary>The far ground: one big quad deep under the arena with a faint grid that fades out, and a pool of light under the arena.</summary>
internal sealed class Ground
{
    /// <summary>
    /// Positions are passed on untransformed because Draw already emits world coordinates.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; uniform mat4 mvp; out vec3 fragPos;
        void main() { fragPos = vertexPosition; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    /// <summary>
    /// Grid lines lie where world x or z is a multiple of 3. Dividing by fwidth turns the distance
    /// to a line into pixels, so lines keep their screen thickness far away. They fade between 10
    /// and 70 units from the centre. The pool adds 0.35 of the colour difference at the centre,
    /// 0.175 at 20 units and nothing from 40.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos; uniform vec3 baseColor; uniform vec3 lineColor; uniform vec2 centre; out vec4 finalColor;
        void main()
        {
            vec2 p = fragPos.xz / 3.0;
            vec2 g = abs(fract(p - 0.5) - 0.5) / fwidth(p);
            float d = length(fragPos.xz - centre);
            vec3 c = mix(baseColor, lineColor, (1.0 - min(min(g.x, g.y), 1.0)) * (1.0 - smoothstep(10.0, 70.0, d)));
            finalColor = vec4(c + (lineColor - baseColor) * 0.35 * (1.0 - smoothstep(0.0, 40.0, d)), 1.0);
        }
        """;

    private readonly Shader shader = LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>
    /// depth is a positive distance below y = 0, and reach is half the quad's side.
    /// </summary>
    public void Draw(Vector2 centre, float depth, float reach, Vector3 baseColour, Vector3 lineColour)
    {
        SetShaderValue(shader, GetShaderLocation(shader, "baseColor"), baseColour, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lineColor"), lineColour, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "centre"), centre, ShaderUniformDataType.Vec2);
        // The centre's Y component carries world Z.
        float x0 = centre.X - reach, x1 = centre.X + reach, z0 = centre.Y - reach, z1 = centre.Y + reach;
        BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(x0, -depth, z0);
        Rlgl.Vertex3f(x0, -depth, z1);
        Rlgl.Vertex3f(x1, -depth, z1);
        Rlgl.Vertex3f(x1, -depth, z0);
        Rlgl.End();
        // Rlgl only queues vertices, so the quad must be flushed while culling is still off;
        // otherwise it would be drawn under the state restored below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndShaderMode();
    }
}
