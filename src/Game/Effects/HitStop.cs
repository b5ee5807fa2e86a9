using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Effects;

/// <summary>
/// The weight of a heavy-gun kill: the game all but stops for a few hundredths of a second (real time) and the
/// camera gets a kick (only with shakes on in "shakeState"). It never fights slow motion: when the time scale is
/// not 1 it only kicks, and it gives the time scale back only if nobody changed it meanwhile.
/// </summary>
public sealed class HitStop : Component
{
    public const float StopTime = 0.055f;
    public const float StopScale = 0.05f;

    public ShakePreset? Kick;
    private float until = -1f;
    private int shakeState;

    public bool IsStopped => until >= 0f;
    public int Count { get; private set; }

    protected override void Start() => shakeState = Protected.GetInt(StoreKeys.ShakeState, 0);

    public void Trigger()
    {
        Count++;
        if (shakeState == 1 && Kick != null) Engine.Shakes.Shake(Kick);
        if (IsStopped || Time.TimeScale != 1f) return;
        Time.TimeScale = StopScale;
        until = Time.UnscaledTime + StopTime;
    }

    protected override void Update()
    {
        if (!IsStopped || Time.UnscaledTime < until) return;
        until = -1f;
        if (Time.TimeScale == StopScale) Time.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (IsStopped && Time.TimeScale == StopScale) Time.TimeScale = 1f;
    }
}
