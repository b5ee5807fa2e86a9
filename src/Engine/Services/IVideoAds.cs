namespace TileArena.Engine;

/// <summary>How a shown advert ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Receives what the advert service reports, on the main thread.</summary>
public interface IVideoAdsListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult result);
    void OnAdsDidError(string message);
}

/// <summary>
/// The video-advert service: whether the device supports it, start-up with the game's advert identifier, whether an
/// advert is ready and showing one by placement. Requests are fire-and-forget; results come through the listeners.
/// </summary>
public interface IVideoAds
{
    bool IsSupported { get; }
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an advert can be shown now; no placement means the default one.</summary>
    bool IsReady(string? placementId = null);

    void Show(string placementId);

    void AddListener(IVideoAdsListener listener) { }
    void RemoveListener(IVideoAdsListener listener) { }
}
