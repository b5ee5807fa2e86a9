using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>Raises a fixed physics step of 0.08 s or less to 0.09 s before the first frame.</summary>
public sealed class CheckFixedTimeStep : Component
{
    public const float Threshold = 0.08f;
    public const float RaisedStep = 0.09f;

    protected override void Start()
    {
        if (Time.FixedDeltaTime > Threshold) return;
        Time.FixedDeltaTime = RaisedStep;
        Log.Info("Fps('0')");
    }
}
