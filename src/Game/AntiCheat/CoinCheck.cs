using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;

namespace TileArena.Game.AntiCheat;

/// <summary>
/// The coin-balance check, twice a second of real time: the protected store must not have been found edited at start,
/// the balance held in memory (masked) must pass its own check, and the stored balance must be the one the
/// coin-balance rule last wrote (a change made around the rule is an edit of the game's memory).
/// </summary>
public sealed class CoinCheck : Component
{
    public const float CheckEvery = 0.5f;
    private float since = CheckEvery;
    private bool storeChecked;

    /// <summary>Set once a detection was reported in this run (by any check).</summary>
    public bool Reported;
    public bool Detected { get; private set; }

    protected override void Start() => CoinWallet.Watch(Protected);

    protected override void Update()
    {
        if (Detected) return;
        since += Time.UnscaledDeltaTime;
        if (since < CheckEvery) return;
        since = 0f;
        string? what = null;
        if (!storeChecked)
        {
            storeChecked = true;
            if (Protected.TamperSuspected) what = "the protected store was edited outside the game";
        }
        if (what == null && !Coins.Coin.IsIntact) what = "the coin balance held in memory fails its check";
        if (what == null && !CoinWallet.MatchesLastWrite(Protected)) what = "the stored coin balance changed without a coin change";
        if (what == null) return;
        Detected = true;
        CheatReport.Detected(Engine, what);
    }
}
