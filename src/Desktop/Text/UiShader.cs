using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Text;

/// <summary>
/// The shader the labels and the UI draw under. A vertex whose normal points at the viewer (as raylib's textures
/// and shapes send it) draws as raylib's own shader does: texture times colour. A vertex whose normal points away
/// is a glyph's outline: the normal is (dx, dy, -1), the outline's width in texture coordinates (rlgl hands it on
/// normalised; the shader divides by -z), and the fragment takes the glyph's coverage at the eight points that far
/// round it, each in the outline colour and alpha, laid over one another as eight shifted copies of the glyph
/// would be blended (up to rounding), in one quad instead of eight.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragNormal.z > -0.5)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            vec2 d = fragNormal.xy / -fragNormal.z;
            vec2 p = fragTexCoord;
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

    public UiShader() { shader = LoadShaderFromMemory(Vertex, Fragment); }

    /// <summary>False when the shader did not compile; the text then draws its outlines as shifted copies.</summary>
    // (raylib hands back its default shader when a compile fails.)
    public bool Valid => IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    public Shader Shader => shader;

    public void Dispose()
    {
        if (Valid) UnloadShader(shader);
    }
}
