using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Effects;

/// <summary>
/// A small particle effect made of primitive objects: every <see cref="Play"/> throws its particles out of the
/// object's origin inside a cone around its forward axis; they fly, fall (or rise) and shrink for
/// <see cref="lifetime"/> seconds of game time, then hide. Particles move in the effect's own space, so a burst on
/// a gun's muzzle travels with the gun. Playing while a burst is under way starts it over.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The particle objects (children of this one), switched off while the burst is not playing.</summary>
    public readonly List<Transform> particles = new(16);

    public float lifetime = 0.3f;
    public float speedMin = 1f;
    public float speedMax = 3f;
    /// <summary>Half-angle of the cone the particles leave in, degrees (180: every direction).</summary>
    public float spreadAngle = 25f;
    /// <summary>Acceleration in world space, units per second squared (negative y falls, positive rises).</summary>
    public Vector3 gravity;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag;
    public float startSize = 0.1f;
    public float endSize;
    public bool playOnEnable;
    /// <summary>Switch the whole object off when a burst ends (pooled effects).</summary>
    public bool deactivateWhenDone;
    /// <summary>Destroy the whole object when a burst ends (one-off effects).</summary>
    public bool destroyWhenDone;

    private Vector3[] velocities = Array.Empty<Vector3>();
    private float age;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        velocities = new Vector3[particles.Count];
        for (int i = 0; i < particles.Count; i++) particles[i].SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (IsPlaying) Hide();
    }

    /// <summary>
    /// How many of <paramref name="count"/> particles a burst shows at a quality level's particle share: at least
    /// one, never more than there are; a share that is not a number shows them all.
    /// </summary>
    public static int ShownFor(int count, float share)
    {
        if (count <= 0) return 0;
        if (!float.IsFinite(share)) return count;
        return Math.Clamp((int)MathF.Ceiling(count * share), 1, count);
    }

    public void Play()
    {
        if (velocities.Length != particles.Count) velocities = new Vector3[particles.Count];
        var random = Engine.Random;
        // The lower quality levels show fewer of the particles; every particle still draws its numbers, so the
        // game's random sequence is the same at every level.
        int shown = ShownFor(particles.Count, Engine.Render.Quality.ParticleScale);
        float cosSpread = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < particles.Count; i++)
        {
            float cos = 1f - random.NextSingle() * (1f - cosSpread);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = random.NextSingle() * MathF.PI * 2f;
            var dir = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            velocities[i] = dir * (speedMin + (speedMax - speedMin) * random.NextSingle());
            var p = particles[i];
            p.LocalPosition = Vector3.Zero;
            p.LocalScale = new Vector3(startSize);
            p.SceneObject.SetActive(i < shown);
        }
        age = 0f;
        IsPlaying = true;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        age += dt;
        if (!(age < lifetime))
        {
            Hide();
            if (destroyWhenDone) Destroy(SceneObject);
            else if (deactivateWhenDone) SceneObject.SetActive(false);
            return;
        }
        var localGravity = gravity == Vector3.Zero ? Vector3.Zero : Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var size = new Vector3(startSize + (endSize - startSize) * (age / lifetime));
        for (int i = 0; i < particles.Count; i++)
        {
            ref var v = ref velocities[i];
            v = (v + localGravity * dt) * keep;
            var p = particles[i];
            p.LocalPosition += v * dt;
            p.LocalScale = size;
        }
    }

    private void Hide()
    {
        IsPlaying = false;
        for (int i = 0; i < particles.Count; i++)
            if (!particles[i].SceneObject.IsDestroyed) particles[i].SceneObject.SetActive(false);
    }
}
