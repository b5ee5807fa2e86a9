using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The shape of one camera shake: how long it lasts, how fast it wobbles and how far it moves and turns the camera at
/// its peak. The wobble is smooth noise that rises over <see cref="AttackTime"/> and dies away towards the end.
/// Shakes run on real time, so they keep their feel under slow motion and finish while the game is paused.
/// </summary>
public sealed class ShakePreset
{
    public string Name { get; }
    /// <summary>Seconds of real time from the start of the shake to its end.</summary>
    public float Duration { get; set; } = 0.2f;
    /// <summary>Wobbles per second.</summary>
    public float Frequency { get; set; } = 18f;
    /// <summary>Largest offset along the camera's own right, up and forward axes, in world units.</summary>
    public Vector3 PositionStrength { get; set; } = new(0.05f, 0.05f, 0f);
    /// <summary>Largest turn about the camera's own x, y and z axes, in degrees.</summary>
    public Vector3 RotationStrength { get; set; } = new(0.6f, 0.6f, 0.6f);
    /// <summary>Seconds over which the shake grows to full strength (0 starts at full strength).</summary>
    public float AttackTime { get; set; }
    /// <summary>How the strength falls after the attack: 1 linear, 2 quadratic (quick fade) and so on.</summary>
    public float DecayPower { get; set; } = 2f;

    public ShakePreset(string name) { Name = name; }

    /// <summary>Strength (0 to 1) at <paramref name="t"/> seconds into the shake.</summary>
    public float Envelope(float t)
    {
        float duration = Duration;
        if (!(t >= 0f) || !(t < duration)) return 0f;
        float attack = AttackTime > 0f ? MathF.Min(AttackTime, duration) : 0f;
        float rise = attack > 0f && t < attack ? t / attack : 1f;
        float fall = 1f - t / duration;
        float power = DecayPower > 0f ? DecayPower : 1f;
        return rise * MathF.Pow(fall, power);
    }

    /// <summary>True when the values can drive a shake (finite, positive duration, no negative strengths).</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (!(Duration > 0f) || !float.IsFinite(Duration)) problem = $"duration {Duration}";
        else if (!(Frequency >= 0f) || !float.IsFinite(Frequency)) problem = $"frequency {Frequency}";
        else if (!FiniteNonNegative(PositionStrength)) problem = $"position strength {PositionStrength}";
        else if (!FiniteNonNegative(RotationStrength)) problem = $"rotation strength {RotationStrength}";
        else if (!(AttackTime >= 0f) || !float.IsFinite(AttackTime)) problem = $"attack time {AttackTime}";
        else if (!float.IsFinite(DecayPower)) problem = $"decay power {DecayPower}";
        return problem.Length == 0;
    }

    private static bool FiniteNonNegative(Vector3 v) =>
        v.X >= 0f && v.Y >= 0f && v.Z >= 0f && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => Name;
}
