using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Progression;

namespace TileArena.Game.Hud;

/// <summary>
/// A short slow-motion moment after some kills: the game runs at <see cref="_slowdownFactor"/> of its speed for
/// 0.2 s of game time and the player is pinned in place. The fixed physics step follows the time scale, so
/// physics slows down with everything else and keeps its number of steps per real second.
/// </summary>
public sealed class SlowMotionEffect : Component
{
    /// <summary>Game time a slow-motion moment lasts.</summary>
    public const float Duration = 0.2f;
    /// <summary>The setting's value when the key has never been written.</summary>
    public const int DefaultSetting = 3;

    public float _slowdownFactor = 0.3f;
    /// <summary>The player character's rigid body; when not set, the one on the object tagged "Ground".</summary>
    public Rigidbody? Player;
    /// <summary>The slow-motion setting: a kill slows time with probability 1 / (2 × value); 8 is off.</summary>
    public int spawnTimerValue = DefaultSetting;

    /// <summary>True from a successful start until the stop.</summary>
    public bool IsSlowed { get; private set; }

    protected override void Start()
    {
        // A damaged stored value (outside 1 to 8) counts as the default, with one log line.
        spawnTimerValue = Game.Settings.SlowMotionSetting.ReadStored(Engine);
        if (Player == null) Player = Engine.FindWithTag(Tags.Player)?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (spawnTimerValue == ScoreKeeper.SlowMotionOff) return;
        // At time scale 0 (pause, countdown) no step runs anyway; keep the last length rather than a zero one.
        float step = Time.TimeScale * ScoreKeeper.FixedStep;
        if (step > 0f) Time.FixedDeltaTime = step;
    }

    /// <summary>Draws the chance of a slow-motion moment; on success slows time and pins the player.</summary>
    public void SlowMotionStart()
    {
        int a = Engine.Random.Next(0, 2);
        // Settings of 0 or below have no meaning; they draw from 0 to 0 like a setting of 0 does.
        int b = Engine.Random.Next(0, Math.Max(0, spawnTimerValue));
        if (b >= a) return;

        Time.TimeScale = _slowdownFactor;
        IsSlowed = true;
        if (Player != null && !Player.IsDestroyed) Player.Constraints = PlayerG.Pinned(Player.Constraints);
        Invoke(nameof(SlowMotionStop), Duration);
    }

    private void SlowMotionStop()
    {
        Time.TimeScale = 1f;
        IsSlowed = false;
        if (Player == null || Player.IsDestroyed) return;
        Player.Constraints = PlayerG.Moving;
    }

    protected override void OnDestroy()
    {
        // Leaving the scene mid-moment would otherwise leave the next scene running slowed.
        if (IsSlowed && Time.TimeScale == _slowdownFactor) Time.TimeScale = 1f;
    }
}
