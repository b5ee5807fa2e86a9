using TileArena.Engine;

namespace TileArena.Game.Services;

/// <summary>
/// The game's own advert service: instead of an advert network it plays a short animated card for one of the game's
/// modes or guns over the whole window (<see cref="HouseAdvertPlayer"/>), with a countdown and a skip button after a
/// few seconds, and tells its listeners that the advert started and then finished, was skipped or failed.
/// </summary>
public sealed class HouseAdverts : IVideoAds
{
    public const string RewardedPlacement = "Rewarded_Android";
    public const string CrosshairsPlacement = "Crosshairs";
    public const string InterstitialPlacement = "Interstitial_Android";

    /// <summary>Real seconds an advert runs, and after which the skip button appears.</summary>
    public const float RewardedLength = 6f, RewardedSkipAfter = 3f;
    public const float InterstitialLength = 5f, InterstitialSkipAfter = 2f;

    private readonly GameEngine engine;
    private readonly List<IVideoAdsListener> listeners = new(4);
    private HouseAdvertPlayer? showing;
    private int nextCard;

    public HouseAdverts(GameEngine engine) { this.engine = engine; }

    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    /// <summary>The advert on screen now, or null.</summary>
    public HouseAdvertPlayer? Showing => showing != null && !showing.IsDestroyed ? showing : null;
    /// <summary>How many adverts were started.</summary>
    public int ShownCount { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        bool first = !IsInitialized;
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        if (first) Tell(l => l.OnAdsReady(RewardedPlacement));
    }

    /// <summary>Ready once started up, while no advert is on screen.</summary>
    public bool IsReady(string? placementId = null) => IsInitialized && Showing == null;

    public void Show(string placementId)
    {
        placementId ??= "";
        if (!IsInitialized)
        {
            Tell(l => l.OnAdsDidError("the advert service is not started"));
            return;
        }
        if (Showing != null)
        {
            engine.Log.Info($"Advert '{placementId}' asked for while another is on screen.");
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        bool interstitial = placementId == InterstitialPlacement;
        int card = nextCard;
        nextCard = (nextCard + 1) % HouseAdvertPlayer.CardCount;
        try
        {
            showing = HouseAdvertPlayer.Open(engine, this, placementId, card,
                interstitial ? InterstitialLength : RewardedLength, interstitial ? InterstitialSkipAfter : RewardedSkipAfter);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "showing an advert");
            showing = null;
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        ShownCount++;
        engine.Log.Info($"Advert '{placementId}' started (card {card}).");
        Tell(l => l.OnAdsDidStart(placementId));
    }

    public void AddListener(IVideoAdsListener listener)
    {
        if (listener != null && !listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IVideoAdsListener listener) => listeners.Remove(listener);

    /// <summary>Called by the player when its advert ends.</summary>
    internal void Ended(HouseAdvertPlayer player, ShowResult result)
    {
        if (showing == player) showing = null;
        engine.Log.Info($"Advert '{player.Placement}' ended: {result}.");
        Tell(l => l.OnAdsDidFinish(player.Placement, result));
        // Rewarded placements are ready again for the next request.
        Tell(l => l.OnAdsReady(player.Placement));
    }

    private void Tell(Action<IVideoAdsListener> call)
    {
        var copy = listeners.ToArray();
        foreach (var l in copy)
        {
            try { call(l); }
            catch (Exception e) { engine.Log.Exception(e, "advert listener"); }
        }
    }
}
