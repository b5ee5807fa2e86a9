using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>
/// The glitch filter: random timed changes of the shader's flip (tearing), noise displacement and colour split.
/// Its timers run on game time, and while the game is paused (no game time passes) nothing is redrawn, so the
/// picture keeps the last parameters and stands still while frames still pass through the filter.
/// </summary>
public sealed class GlithFilter : SimpleFilter
{
    public const string ShaderName = "Glitch";
    public const string FlipUp = "_FlipUp";
    public const string FlipDown = "_FlipDown";
    public const string NoiseTex = "_NoiseTex";
    public const string DisplascementFactor = "_DisplascementFactor";
    public const string NoiseScale = "_NoiseScale";
    public const string ColorDirection = "_ColorDirection";
    public const string ColorRadius = "_ColorRadius";

    public float _colorIntensity = 1f;
    public float _flickerTimer;
    public float _flickerTime = 0.5f;
    public float _noiseIntensity = 1f;
    public Texture? _noiseTexture;
    public float _flipIntensity = 1f;
    public float _flipUpTimer;
    public float _flipUpTime = 0.05f;
    public float _flipDownTimer;
    public float _flipDownTime = 0.05f;

    public GlithFilter() { _shader = ShaderName; }

    protected override void Init()
    {
        if (_mat == null) return;
        _mat.SetFloat(FlipUp, 0f);
        _mat.SetFloat(FlipDown, 1f);
        _mat.SetFloat(DisplascementFactor, 0f);
        _mat.SetFloat(NoiseScale, 1f);
        _mat.SetVector(ColorDirection, Vector4.Zero);
        _mat.SetFloat(ColorRadius, 0f);
    }

    protected override void UseFilter()
    {
        float dt = Time.DeltaTime;
        if (dt > 0f && _mat != null) Advance(_mat, dt);
        base.UseFilter();
    }

    private float Random01() => Engine.Random.NextSingle();

    /// <summary>One frame of parameter changes, <paramref name="dt"/> seconds of game time long.</summary>
    public void Advance(Material mat, float dt)
    {
        // 1. Flip up.
        _flipUpTimer += dt * _flipIntensity;
        if (_flipUpTimer > _flipUpTime)
        {
            mat.SetFloat(FlipUp, Random01() < 0.1f * _flipIntensity ? Random01() * _flipIntensity : 0f);
            _flipUpTimer = 0f;
            _flipUpTime = Random01() * 0.1f;
        }
        // 2. Flip down.
        _flipDownTimer += dt * _flipIntensity;
        if (_flipDownTimer > _flipDownTime)
        {
            mat.SetFloat(FlipDown, Random01() < 0.1f * _flipIntensity ? 1f - Random01() * _flipIntensity : 1f);
            _flipDownTimer = 0f;
            _flipDownTime = Random01() * 0.1f;
        }
        // 3. No flip intensity, no flip.
        if (_flipIntensity == 0f)
        {
            mat.SetFloat(FlipUp, 0f);
            mat.SetFloat(FlipDown, 1f);
        }
        // 4. Noise displacement.
        mat.SetTexture(NoiseTex, _noiseTexture);
        if (_noiseIntensity * 0.05f > Random01())
        {
            mat.SetFloat(DisplascementFactor, Random01() * _noiseIntensity);
            mat.SetFloat(NoiseScale, 1f - Random01() - _noiseIntensity);
        }
        else mat.SetFloat(DisplascementFactor, 0f);
        // 5. Colour split.
        _flickerTimer += dt * _colorIntensity;
        if (_flickerTimer > _flickerTime)
        {
            var p = InsideUnitCircle();
            mat.SetVector(ColorDirection, new Vector4(p.X, p.Y, 0f, 0f));
            mat.SetFloat(ColorRadius, (Random01() * 6f - 3f) * _colorIntensity);
            _flickerTimer = 0f;
            _flickerTime = Random01();
        }
        // 6. No colour intensity, no split.
        if (_colorIntensity == 0f) mat.SetFloat(ColorRadius, 0f);
    }

    // Uniform over the disc: a random angle and the square root of a random radius.
    private Vector2 InsideUnitCircle()
    {
        float angle = Random01() * MathF.Tau;
        float r = MathF.Sqrt(Random01());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
