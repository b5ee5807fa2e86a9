using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// An ejected casing: a small rigid body pushed out along its right axis with a random spin when it appears; after
/// <see cref="lifetime"/> seconds (times the quality level's decal lifetime scale: casings lie about longer on the
/// high levels, shorter on the low ones) it fades to transparent over <see cref="fadetime"/> seconds and goes.
/// </summary>
public sealed class Shell : Component, IParkedShot
{
    public const string FadeTask = "Fade";
    /// <summary>Where pooled casings wait for reuse, far below the arena (each on a spot of its own from there).</summary>
    public static readonly System.Numerics.Vector3 ParkingPlace = new(0f, -500f, 0f);
    private static int parkedSpots;
    private System.Numerics.Vector3 spot;
    private bool hasSpot;

    public Rigidbody? body;
    /// <summary>The casing's renderer; it fades through its own material.</summary>
    public MeshRenderer? casing;
    public float forceMin;
    public float forceMax;
    public float lifetime = 2f;
    public float fadetime = 2f;
    /// <summary>Fastest spin the push may give, radians per second (a tiny body would otherwise spin without limit).</summary>
    public float maxSpin = 25f;
    /// <summary>Share of the falling speed a casing keeps when it bounces off the floor, and the most bounces.</summary>
    public float bounce = 0.45f;
    public int maxBounces = 3;

    public ShotPool? Pool { get; set; }

    private Routine? fade;
    private float fadePercent;
    private Material? fadeMaterial;
    private System.Numerics.Vector3 lastVelocity;
    private int bounces;
    private bool colourKnown;
    private ColorRgba colour;

    /// <summary>Bounces of the current appearance.</summary>
    public int Bounces => bounces;

    protected override void FixedUpdate()
    {
        if (body != null && !IsParked && !body.IsKinematic) lastVelocity = body.Velocity;
    }

    // Brass rings off the floor: a falling casing hops up again, a little lower each time.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (body == null || IsParked || bounces >= maxBounces || lastVelocity.Y > -1f) return;
        bounces++;
        body.Velocity = new System.Numerics.Vector3(lastVelocity.X * 0.7f, -lastVelocity.Y * bounce, lastVelocity.Z * 0.7f);
        lastVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>The push of the last appearance.</summary>
    public float LastForce { get; private set; }

    /// <summary>True while a pooled casing waits for reuse (out of play, still switched on).</summary>
    public bool IsParked { get; private set; }

    protected override void OnEnable()
    {
        IsParked = false;
        Launch();
    }

    public void Park()
    {
        if (IsParked) return;
        IsParked = true;
        StopTask(FadeTask);
        if (casing != null) casing.Enabled = false;
        if (!hasSpot)
        {
            // Parked casings never overlap, so the physics never pairs them.
            int n = Interlocked.Increment(ref parkedSpots);
            spot = ParkingPlace + new System.Numerics.Vector3(n % 64 * 1f, 0f, n / 64 % 64 * 1f);
            hasSpot = true;
        }
        if (body != null)
        {
            body.IsKinematic = true;
            body.Position = spot;
        }
        else Transform.Position = spot;
    }

    public void Unpark()
    {
        if (!IsParked) return;
        IsParked = false;
        if (casing != null) casing.Enabled = true;
        if (body != null)
        {
            body.Position = Transform.Position;
            body.Rotation = Transform.Rotation;
            body.IsKinematic = false;
        }
        Launch();
    }

    // The appearance: the push, the spin and the fade, for a new casing and for every reuse.
    private void Launch()
    {
        // A reused casing starts from its own colour again.
        if (colourKnown && casing != null) casing.Material.Color = colour;

        bounces = 0;
        lastVelocity = System.Numerics.Vector3.Zero;
        var random = Engine.Random;
        float force = WeaponMath.Range(random, forceMin, forceMax);
        LastForce = force;
        if (body != null)
        {
            body.AddForce(Transform.Right * force);
            body.AddTorque(WeaponMath.InsideUnitSphere(random) * force);
            var spin = body.AngularVelocity;
            float rate = spin.Length();
            if (rate > maxSpin && rate > 0f) body.AngularVelocity = spin * (maxSpin / rate);
        }
        fade ??= new Routine(begin: BeginFade, frame: FadeFrame, end: Finish);
        StartTask(FadeTask, fade.After(LyingTime));
    }

    /// <summary>Seconds the casing lies before it fades, at the current quality level.</summary>
    public float LyingTime
    {
        get
        {
            float scale = Engine.Render.Quality.DecalLifetimeScale;
            return Math.Max(0f, lifetime) * (float.IsFinite(scale) && scale > 0f ? scale : 1f);
        }
    }

    private void Finish()
    {
        if (Pool != null) Pool.Release(this);
        else Destroy(SceneObject);
    }

    // The fade: after the casing's lifetime it turns transparent over its fade time, then goes.
    private void BeginFade()
    {
        fadePercent = 0f;
        fadeMaterial = casing?.Material;
        if (fadeMaterial != null && !colourKnown)
        {
            colour = fadeMaterial.Color;
            colourKnown = true;
        }
    }

    private bool FadeFrame()
    {
        if (fadePercent >= 1f) return false;
        fadePercent += Time.DeltaTime * (1f / fadetime);
        if (fadeMaterial != null) fadeMaterial.Color = ColorRgba.Lerp(colour, ColorRgba.Clear, MathF.Min(fadePercent, 1f));
        return true;
    }
}
