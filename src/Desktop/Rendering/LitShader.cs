using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The lit surface: one directional light plus ambient, with a little sky-versus-ground tint on the ambient so
/// faces turned away from the sun still read apart. Two variants share the fragment stage: one per mesh draw,
/// one for instanced draws (the model matrix comes per instance).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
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
        void main()
        {
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragColor = vec4(1.0);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = colDiffuse * fragColor;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            finalColor = vec4(base.rgb * (ambient * sky + lightColor * diffuse), base.a);
        }
        """;

    public readonly Shader Single;
    public readonly Shader Instanced;
    private readonly int[] lightDirLoc = new int[2], lightColorLoc = new int[2], ambientLoc = new int[2];

    public unsafe LitShader()
    {
        Single = LoadShaderFromMemory(VertexSingle, Fragment);
        Instanced = LoadShaderFromMemory(VertexInstanced, Fragment);
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
        Cache(Single, 0);
        Cache(Instanced, 1);
    }

    public bool IsValid => IsShaderValid(Single) && IsShaderValid(Instanced);

    private void Cache(Shader s, int i)
    {
        lightDirLoc[i] = GetShaderLocation(s, "lightDir");
        lightColorLoc[i] = GetShaderLocation(s, "lightColor");
        ambientLoc[i] = GetShaderLocation(s, "ambient");
    }

    /// <summary>Sets the light for both variants; <paramref name="direction"/> is where the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Set(Single, 0, direction, color, ambient);
        Set(Instanced, 1, direction, color, ambient);
    }

    private void Set(Shader s, int i, Vector3 direction, Vector3 color, Vector3 ambient)
    {
        SetShaderValue(s, lightDirLoc[i], direction, ShaderUniformDataType.Vec3);
        SetShaderValue(s, lightColorLoc[i], color, ShaderUniformDataType.Vec3);
        SetShaderValue(s, ambientLoc[i], ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        UnloadShader(Single);
        UnloadShader(Instanced);
    }
}
