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
/// Each part is compiled in only while it changes the picture (see <see cref="GlitchFeatures"/>): a software
/// renderer pays for a lookup or a branch switched off at run time nearly as much as for one that runs. A picture
/// at the window's size is read texel by texel (no filtering: it lands pixel on pixel), a scaled one bilinear.
/// </summary>
internal sealed unsafe class GlitchPass : IDisposable
{
    public const string ShaderName = "Glitch";
    private const int Variants = 16; // three parts times scaled or not

    private const string Fragment = """
        #version 330
        // FEATURES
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
        uniform vec2 pictureSize;
        out vec4 finalColor;

        vec3 picture(vec2 uv)
        {
        #ifdef SCALED
            return texture(texture0, uv).rgb;
        #else
            ivec2 p = clamp(ivec2(uv * pictureSize), ivec2(0), ivec2(pictureSize) - 1);
            return texelFetch(texture0, p, 0).rgb;
        #endif
        }

        void main()
        {
            vec2 uv = fragTexCoord;
        #ifdef BANDS
            // Tearing: a band at each edge shows the picture from the other end, nudged sideways. The bands are
            // at most 30 % of the screen, so a flip reads as a torn frame, not as a screen turned over.
            float up = clamp(_FlipUp, 0.0, 1.0) * 0.3;
            float down = 1.0 - (1.0 - clamp(_FlipDown, 0.0, 1.0)) * 0.3;
            float a = 1.0 - step(up, uv.y);
            uv = mix(uv, vec2(uv.x + up * 0.15, 1.0 - (uv.y + up)), a);
            float b = 1.0 - step(uv.y, down);
            uv = mix(uv, vec2(uv.x - (1.0 - down) * 0.15, 1.0 - (uv.y - down)), b);
        #endif
        #ifdef NOISE
            // Noise displacement: some rows slide sideways, blocky, by the noise texture.
            float s = 0.35 + abs(_NoiseScale);
            vec4 n = texture(_NoiseTex, vec2(_NoiseScale * 0.37 + 0.11, floor(uv.y * 90.0 * s) / 90.0));
            float band = step(0.55, n.g) * _DisplascementFactor;
            uv += vec2((n.r - 0.5) * 0.14, (n.b - 0.5) * 0.006) * band;
        #endif
            uv = clamp(uv, vec2(0.0), vec2(1.0));
            vec3 c = picture(uv);
        #ifdef SPLIT
            // Colour split: the red channel pulled along the direction, up to about 12 pixels (red fringes on one
            // side, cyan on the other).
            vec2 off = _ColorDirection.xy * _ColorRadius * texelSize * 4.0;
            c.r = picture(clamp(uv + off, vec2(0.0), vec2(1.0))).r;
        #endif
            finalColor = vec4(c, 1.0) * fragColor;
        }
        """;

    private struct Variant
    {
        public Shader Shader;
        public bool Loaded, Failed;
        public int Noise, FlipUp, FlipDown, Displacement, NoiseScale, Direction, Radius, Texel, Size;
    }

    private readonly Variant[] variants = new Variant[Variants];
    private EngineTexture? noiseSource;
    private int noiseVersion = -1;
    private Texture2D noise;
    private bool hasNoise;

    /// <summary>
    /// False when the plain shader could not be made; the caller then shows the picture unchanged. The first time,
    /// every window-size variant is built, so none is compiled in the middle of a fight (the scaled ones wait for
    /// a scaled picture).
    /// </summary>
    public bool Ready
    {
        get
        {
            if (variants[0].Loaded) return true;
            if (!Ensure(0, out _)) return false;
            for (int i = 1; i < 8; i++) Ensure(i, out _);
            return true;
        }
    }

    /// <summary>What the material changes this frame, with the noise texture brought up to date first.</summary>
    public GlitchFeature Features(EngineMaterial mat)
    {
        UploadNoise(mat.GetTexture(GlitchFeatures.NoiseTex));
        return GlitchFeatures.For(mat, hasNoise);
    }

    private static string Defines(int index) =>
        ((index & (int)GlitchFeature.Bands) != 0 ? "#define BANDS\n" : "")
        + ((index & (int)GlitchFeature.Noise) != 0 ? "#define NOISE\n" : "")
        + ((index & (int)GlitchFeature.Split) != 0 ? "#define SPLIT\n" : "")
        + ((index & 8) != 0 ? "#define SCALED\n" : "");

    private bool Ensure(int index, out int used)
    {
        used = index;
        ref var v = ref variants[index];
        if (v.Loaded) return true;
        if (!v.Failed)
        {
            var s = LoadShaderFromMemory(null, Fragment.Replace("// FEATURES", Defines(index)));
            if (IsShaderValid(s))
            {
                v.Shader = s;
                v.Noise = GetShaderLocation(s, "_NoiseTex");
                v.FlipUp = GetShaderLocation(s, "_FlipUp");
                v.FlipDown = GetShaderLocation(s, "_FlipDown");
                v.Displacement = GetShaderLocation(s, "_DisplascementFactor");
                v.NoiseScale = GetShaderLocation(s, "_NoiseScale");
                v.Direction = GetShaderLocation(s, "_ColorDirection");
                v.Radius = GetShaderLocation(s, "_ColorRadius");
                v.Texel = GetShaderLocation(s, "texelSize");
                v.Size = GetShaderLocation(s, "pictureSize");
                v.Loaded = true;
                return true;
            }
            v.Failed = true;
        }
        // A variant that would not build falls back to the one with every part (then to none).
        int all = (int)(GlitchFeature.Bands | GlitchFeature.Noise | GlitchFeature.Split) | (index & 8);
        if (index != all && Ensure(all, out used)) return true;
        return false;
    }

    /// <summary>Draws the picture over the window through the shader with the material's parameters.</summary>
    public void Draw(Texture2D picture, Rectangle source, int width, int height, EngineMaterial mat, GlitchFeature features)
    {
        bool scaled = picture.Width != width || picture.Height != height;
        if (!Ensure((int)features | (scaled ? 8 : 0), out int index))
        {
            DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            return;
        }
        ref var v = ref variants[index];
        BeginShaderMode(v.Shader);
        try
        {
            SetFloat(v, v.FlipUp, mat.GetFloat(GlitchFeatures.FlipUp, 0f));
            SetFloat(v, v.FlipDown, mat.GetFloat(GlitchFeatures.FlipDown, 1f));
            SetFloat(v, v.Displacement, hasNoise ? mat.GetFloat(GlitchFeatures.Displacement, 0f) : 0f);
            SetFloat(v, v.NoiseScale, mat.GetFloat(GlitchFeatures.NoiseScale, 1f));
            var dir = mat.GetVector(GlitchFeatures.ColorDirection);
            if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y)) dir = Vector4.Zero;
            SetShaderValue(v.Shader, v.Direction, dir, ShaderUniformDataType.Vec4);
            SetFloat(v, v.Radius, mat.GetFloat(GlitchFeatures.ColorRadius, 0f));
            SetShaderValue(v.Shader, v.Texel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)), ShaderUniformDataType.Vec2);
            SetShaderValue(v.Shader, v.Size, new Vector2(picture.Width, picture.Height), ShaderUniformDataType.Vec2);
            if (hasNoise) SetShaderValueTexture(v.Shader, v.Noise, noise); // every frame: a texture set once does not stick
            DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        }
        finally { EndShaderMode(); }
    }

    private static void SetFloat(in Variant v, int loc, float value)
    {
        if (loc < 0) return; // compiled out of this variant
        if (!float.IsFinite(value)) value = 0f;
        SetShaderValue(v.Shader, loc, value, ShaderUniformDataType.Float);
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
        for (int i = 0; i < variants.Length; i++)
        {
            if (variants[i].Loaded) UnloadShader(variants[i].Shader);
            variants[i] = default;
        }
    }
}
