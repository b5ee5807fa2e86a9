using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A shake target: sits on the camera's object, registers with <see cref="GameEngine.Shakes"/> while it is switched on,
/// and after all per-frame work writes the sum of its running shakes to the camera's shake offset and rotation.
/// Shakes age on real time (see <see cref="ShakePreset"/>). The camera's own position and rotation are never touched,
/// so whatever moves the camera keeps working.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>Shakes that can run at once; a new one beyond this replaces the weakest.</summary>
    public const int MaxShakes = 16;

    private struct Running
    {
        public ShakePreset Preset;
        public float Age;
        public float Strength;
        public Vector3 PositionPhase;
        public Vector3 RotationPhase;
    }

    private readonly Running[] shakes = new Running[MaxShakes];
    private int count;
    private Camera? camera;
    private bool wroteZero = true;

    /// <summary>Scales every shake this target plays (0 turns shaking off for this camera).</summary>
    public float Strength { get; set; } = 1f;

    /// <summary>The offset written last, in world space.</summary>
    public Vector3 Offset { get; private set; }
    /// <summary>The extra rotation written last, Euler degrees about the camera's own axes.</summary>
    public Vector3 Rotation { get; private set; }
    public int ActiveCount => count;

    protected internal override void OnEnable() => Engine.Shakes.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Shakes.Unregister(this);
        count = 0;
        Write(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Starts one shake with the preset; <paramref name="strength"/> scales it.</summary>
    internal void Add(ShakePreset preset, float strength, Random random)
    {
        int slot = count < MaxShakes ? count++ : Weakest();
        const float Tau = MathF.PI * 2f;
        shakes[slot] = new Running
        {
            Preset = preset,
            Age = 0f,
            Strength = strength,
            PositionPhase = new Vector3(random.NextSingle() * Tau, random.NextSingle() * Tau, random.NextSingle() * Tau),
            RotationPhase = new Vector3(random.NextSingle() * Tau, random.NextSingle() * Tau, random.NextSingle() * Tau),
        };
    }

    private int Weakest()
    {
        int best = 0;
        float weakest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shakes[i];
            float left = s.Strength * s.Preset.Envelope(s.Age);
            if (left < weakest) { weakest = left; best = i; }
        }
        return best;
    }

    protected internal override void LateUpdate()
    {
        if (count == 0)
        {
            if (!wroteZero) Write(Vector3.Zero, Vector3.Zero);
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var offset = Vector3.Zero;
        var rotation = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shakes[i];
            s.Age += dt;
            float envelope = s.Preset.Envelope(s.Age) * s.Strength;
            if (envelope <= 0f)
            {
                shakes[i] = shakes[--count];
                shakes[count] = default;
                i--;
                continue;
            }
            float phase = MathF.PI * 2f * s.Preset.Frequency * s.Age;
            offset += s.Preset.PositionStrength * Noise(phase, s.PositionPhase) * envelope;
            rotation += s.Preset.RotationStrength * Noise(phase, s.RotationPhase) * envelope;
        }
        float k = float.IsFinite(Strength) && Strength > 0f ? Strength : 0f;
        Write(Vector3.Transform(offset * k, Transform.Rotation), rotation * k);
    }

    // Two sines per axis at an irrational ratio: smooth, never quite repeating, within [-1, 1].
    private static Vector3 Noise(float phase, Vector3 seed) => new(
        0.62f * MathF.Sin(phase + seed.X) + 0.38f * MathF.Sin(phase * 1.618f + seed.Y * 2.3f),
        0.62f * MathF.Sin(phase + seed.Y) + 0.38f * MathF.Sin(phase * 1.618f + seed.Z * 2.3f),
        0.62f * MathF.Sin(phase + seed.Z) + 0.38f * MathF.Sin(phase * 1.618f + seed.X * 2.3f));

    private void Write(Vector3 offset, Vector3 rotation)
    {
        Offset = offset;
        Rotation = rotation;
        wroteZero = offset == Vector3.Zero && rotation == Vector3.Zero;
        if (camera == null || camera.IsDestroyed) camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.ShakeOffset = offset;
        camera.ShakeRotation = rotation;
    }
}
