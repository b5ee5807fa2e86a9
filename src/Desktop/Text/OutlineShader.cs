using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Text;

/// <summary>
/// Draws a glyph's dark outline in one quad: each fragment takes the glyph's coverage at the eight points
/// <c>reach</c> (texture coordinates) round it, each in the vertex colour and alpha, laid over one another as eight
/// shifted copies of the glyph would be blended (up to rounding). Only outline quads draw under it: fills, shapes
/// and pictures keep raylib's own shader, which the software rasteriser runs several times faster.
/// </summary>
internal sealed class OutlineShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 reach;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord;
            vec2 d = reach;
            float a = fragColor.a * colDiffuse.a;
            float keep = (1.0 - a * texture(texture0, p + vec2(-d.x, -d.y)).a)
                       * (1.0 - a * texture(texture0, p + vec2(0.0, -d.y)).a)
                       * (1.0 - a * texture(texture0, p + vec2(d.x, -d.y)).a)
                       * (1.0 - a * texture(texture0, p + vec2(-d.x, 0.0)).a)
                       * (1.0 - a * texture(texture0, p + vec2(d.x, 0.0)).a)
                       * (1.0 - a * texture(texture0, p + vec2(-d.x, d.y)).a)
                       * (1.0 - a * texture(texture0, p + vec2(0.0, d.y)).a)
                       * (1.0 - a * texture(texture0, p + vec2(d.x, d.y)).a);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, 1.0 - keep);
        }
        """;

    private readonly Shader shader;
    private readonly int reachLoc;

    public OutlineShader()
    {
        shader = LoadShaderFromMemory(null, Fragment); // raylib's vertex shader
        reachLoc = GetShaderLocation(shader, "reach");
    }

    /// <summary>False when the shader did not compile (raylib then hands back its default one); outlines are drawn as copies.</summary>
    public bool Valid => IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() && reachLoc >= 0;

    /// <summary>Starts drawing outline quads whose outline reaches <paramref name="reach"/> (texture coordinates).</summary>
    public void Begin(Vector2 reach)
    {
        BeginShaderMode(shader); // draws what is batched first
        SetShaderValue(shader, reachLoc, reach, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the outline quads and goes back to raylib's shader.</summary>
    public void End() => EndShaderMode();

    public void Dispose()
    {
        if (Valid) UnloadShader(shader);
    }
}
