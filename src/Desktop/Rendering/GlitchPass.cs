using System.Numerics;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;
using EngineTexture = TileArena.Engine.Texture;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The glitch filter's full-screen shader: bands at the top and bottom torn and rolled ("_FlipUp", "_FlipDown"),
/// rows shifted sideways by the noise texture ("_NoiseTex", "_DisplascementFactor", "_NoiseScale"), and the red
/// channel pulled away from the others along a direction ("_ColorDirection", "_ColorRadius"). It only reads the
/// material: the picture changes when the game changes the parameters, so it stands still while paused.
/// </summary>
internal sealed unsafe class GlitchPass : IDisposable
{
    public const string ShaderName = "Glitch";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _NoiseTex;
        uniform float _FlipUp;
        uniform float _FlipDown;
        uniform float _DisplascementFactor;
        uniform float _NoiseScale;
        uniform vec4 _ColorDirection;
        uniform float _ColorRadius;
        uniform vec2 texelSize;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            // Tearing: a band at each edge shows the picture from the other end, nudged sideways. The bands are
            // at most 30 % of the screen, so a flip reads as a torn frame, not as a screen turned over.
            float up = clamp(_FlipUp, 0.0, 1.0) * 0.3;
            float down = 1.0 - (1.0 - clamp(_FlipDown, 0.0, 1.0)) * 0.3;
            if (uv.y < up) { uv.y = 1.0 - (uv.y + up); uv.x += up * 0.15; }
            if (uv.y > down) { uv.y = 1.0 - (uv.y - down); uv.x -= (1.0 - down) * 0.15; }
            // Noise displacement: some rows slide sideways, blocky, by the noise texture.
            if (_DisplascementFactor > 0.0)
            {
                float s = 0.35 + abs(_NoiseScale);
                vec4 n = texture(_NoiseTex, vec2(_NoiseScale * 0.37 + 0.11, floor(uv.y * 90.0 * s) / 90.0));
                float band = step(0.55, n.g);
                uv.x += (n.r - 0.5) * 0.14 * _DisplascementFactor * band;
                uv.y += (n.b - 0.5) * 0.006 * _DisplascementFactor * band;
            }
            uv = clamp(uv, vec2(0.0), vec2(1.0));
            // Colour split: the red channel pulled along the direction, up to about 12 pixels (red fringes on one
            // side, cyan on the other). Two reads a pixel, one when the split is too small to see.
            vec4 c = texture(texture0, uv);
            if (abs(_ColorRadius) > 0.15)
            {
                vec2 off = _ColorDirection.xy * _ColorRadius * texelSize * 4.0;
                c.r = texture(texture0, clamp(uv + off, vec2(0.0), vec2(1.0))).r;
            }
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;

    private Shader shader;
    private bool loaded, failed;
    private int locNoise, locFlipUp, locFlipDown, locDisplacement, locNoiseScale, locDirection, locRadius, locTexel;
    private EngineTexture? noiseSource;
    private int noiseVersion = -1;
    private Texture2D noise;
    private bool hasNoise;

    /// <summary>False when the shader could not be made; the caller then shows the picture unchanged.</summary>
    public bool Ready => EnsureLoaded();

    private bool EnsureLoaded()
    {
        if (loaded) return true;
        if (failed) return false;
        shader = LoadShaderFromMemory(null, Fragment);
        if (!IsShaderValid(shader))
        {
            failed = true;
            return false;
        }
        locNoise = GetShaderLocation(shader, "_NoiseTex");
        locFlipUp = GetShaderLocation(shader, "_FlipUp");
        locFlipDown = GetShaderLocation(shader, "_FlipDown");
        locDisplacement = GetShaderLocation(shader, "_DisplascementFactor");
        locNoiseScale = GetShaderLocation(shader, "_NoiseScale");
        locDirection = GetShaderLocation(shader, "_ColorDirection");
        locRadius = GetShaderLocation(shader, "_ColorRadius");
        locTexel = GetShaderLocation(shader, "texelSize");
        loaded = true;
        return true;
    }

    /// <summary>Draws the picture over the window through the shader with the material's parameters.</summary>
    public void Draw(Texture2D picture, Rectangle source, int width, int height, EngineMaterial mat)
    {
        UploadNoise(mat.GetTexture("_NoiseTex"));
        BeginShaderMode(shader);
        try
        {
            SetFloat(locFlipUp, mat.GetFloat("_FlipUp", 0f));
            SetFloat(locFlipDown, mat.GetFloat("_FlipDown", 1f));
            SetFloat(locDisplacement, hasNoise ? mat.GetFloat("_DisplascementFactor", 0f) : 0f);
            SetFloat(locNoiseScale, mat.GetFloat("_NoiseScale", 1f));
            var dir = mat.GetVector("_ColorDirection");
            SetShaderValue(shader, locDirection, dir, ShaderUniformDataType.Vec4);
            SetFloat(locRadius, mat.GetFloat("_ColorRadius", 0f));
            SetShaderValue(shader, locTexel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)), ShaderUniformDataType.Vec2);
            if (hasNoise) SetShaderValueTexture(shader, locNoise, noise); // every frame: a texture set once does not stick
            DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        }
        finally { EndShaderMode(); }
    }

    private void SetFloat(int loc, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
    }

    private void UploadNoise(EngineTexture? tex)
    {
        if (tex == null || tex.Width <= 0 || tex.Height <= 0 || tex.Pixels.Length < tex.Width * tex.Height * 4)
        {
            hasNoise = false;
            return;
        }
        if (ReferenceEquals(tex, noiseSource) && tex.Version == noiseVersion && hasNoise) return;
        ReleaseNoise();
        fixed (byte* p = tex.Pixels)
        {
            var image = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            noise = LoadTextureFromImage(image);
        }
        SetTextureFilter(noise, TextureFilter.Bilinear);
        SetTextureWrap(noise, TextureWrap.Repeat);
        noiseSource = tex;
        noiseVersion = tex.Version;
        hasNoise = noise.Id != 0;
    }

    private void ReleaseNoise()
    {
        if (!hasNoise) return;
        UnloadTexture(noise);
        hasNoise = false;
    }

    public void Dispose()
    {
        ReleaseNoise();
        if (loaded) UnloadShader(shader);
        loaded = false;
    }
}
