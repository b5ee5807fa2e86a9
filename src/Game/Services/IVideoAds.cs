namespace TileArena.Game.Services;

/// <summary>
/// The video-advert service as the game sees it: whether the device supports it, start-up with the game's
/// advert identifier, whether an advert is ready and showing one by placement. Requests are fire-and-forget;
/// nothing in the game waits for them.
/// </summary>
public interface IVideoAds
{
    bool IsSupported { get; }
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an advert can be shown now; no placement means the default one.</summary>
    bool IsReady(string? placementId = null);

    void Show(string placementId);
}
