using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// What lies behind the arena instead of a flat void (from the High quality level up): a far ground deep under the
/// arena, lit in a soft pool under it and criss-crossed by a faint grid that fades into the dark, so the drop at
/// the arena's edge has depth. Drawn after the opaque surfaces, so it costs only the pixels it shows.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>How far under the arena the far ground lies, and how far it reaches.</summary>
    public const float GroundDepth = 14f, GroundReach = 160f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        void main()
        {
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        uniform vec3 baseColor;
        uniform vec3 lineColor;
        uniform vec2 centre;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragPos.xz / 3.0;
            vec2 g = abs(fract(p - 0.5) - 0.5) / fwidth(p);
            float line = 1.0 - min(min(g.x, g.y), 1.0);
            float d = length(fragPos.xz - centre);
            float near = 1.0 - smoothstep(10.0, 70.0, d);
            vec3 c = mix(baseColor, lineColor, line * near);
            // A soft pool of light under the arena.
            c += (lineColor - baseColor) * 0.35 * (1.0 - smoothstep(0.0, 40.0, d));
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int baseLoc, lineLoc, centreLoc;

    public Backdrop()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        baseLoc = GetShaderLocation(shader, "baseColor");
        lineLoc = GetShaderLocation(shader, "lineColor");
        centreLoc = GetShaderLocation(shader, "centre");
    }

    /// <summary>The ground's own colour and its grid lines' (and the pool of light's), from the background's.</summary>
    public static void Colours(Color background, out Vector3 baseColour, out Vector3 line)
    {
        var b = new Vector3(background.R, background.G, background.B) / 255f;
        baseColour = b * 0.8f;
        line = b * 1.6f + new Vector3(0.03f, 0.035f, 0.05f);
    }

    /// <summary>Draws the far ground under <paramref name="centre"/> (inside the 3D pass, before everything else).</summary>
    public void DrawGround(Color background, Vector2 centre)
    {
        if (!IsShaderValid(shader)) return;
        Colours(background, out var baseColour, out var line);
        SetShaderValue(shader, baseLoc, baseColour, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lineLoc, line, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, centreLoc, centre, ShaderUniformDataType.Vec2);
        float y = -GroundDepth, r = GroundReach;
        float x0 = centre.X - r, x1 = centre.X + r, z0 = centre.Y - r, z1 = centre.Y + r;
        BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(x0, y, z0);
        Rlgl.Vertex3f(x0, y, z1);
        Rlgl.Vertex3f(x1, y, z1);
        Rlgl.Vertex3f(x1, y, z0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(shader);
}
