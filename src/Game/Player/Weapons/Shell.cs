using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// An ejected casing: a small rigid body pushed out along its right axis with a random spin when it appears; after
/// <see cref="lifetime"/> seconds it fades to transparent over <see cref="fadetime"/> seconds and goes.
/// </summary>
public sealed class Shell : Component, IParkedShot
{
    public const string FadeTask = "Fade";
    /// <summary>Where a pooled casing waits for reuse, far below the arena.</summary>
    public static readonly System.Numerics.Vector3 ParkingPlace = new(0f, -500f, 0f);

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

    private FadeRoutine? fade;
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
        if (body != null)
        {
            body.IsKinematic = true;
            body.Position = ParkingPlace;
        }
        else Transform.Position = ParkingPlace;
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
        fade ??= new FadeRoutine(this);
        StartTask(FadeTask, fade.Begin());
    }

    private void Finish()
    {
        if (Pool != null) Pool.Release(this);
        else Destroy(SceneObject);
    }

    /// <summary>The fade as a reusable routine, so a casing's reuse starts it again without making a new one.</summary>
    private sealed class FadeRoutine : IEnumerator<Wait>
    {
        private readonly Shell shell;
        private int state;
        private float percent;
        private Material? material;

        public FadeRoutine(Shell shell) { this.shell = shell; }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public FadeRoutine Begin()
        {
            state = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    Current = Wait.Seconds(shell.lifetime);
                    return true;
                case 1:
                    percent = 0f;
                    material = shell.casing?.Material;
                    if (material != null && !shell.colourKnown)
                    {
                        shell.colour = material.Color;
                        shell.colourKnown = true;
                    }
                    state = 2;
                    goto case 2;
                case 2:
                    if (percent < 1f)
                    {
                        percent += shell.Time.DeltaTime * (1f / shell.fadetime);
                        if (material != null) material.Color = ColorRgba.Lerp(shell.colour, ColorRgba.Clear, MathF.Min(percent, 1f));
                        Current = Wait.Frame;
                        return true;
                    }
                    state = 3;
                    shell.Finish();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;
        public void Dispose() { }
    }
}
