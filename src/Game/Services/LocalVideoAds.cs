using TileArena.Engine;

namespace TileArena.Game.Services;

/// <summary>
/// The desktop stand-in for the advert network: it starts up at once, is always ready, and showing a placement
/// only writes a line to the log (there are no adverts to play).
/// </summary>
public sealed class LocalVideoAds : IVideoAds
{
    private readonly Log? log;

    public LocalVideoAds(Log? log = null) { this.log = log; }

    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    /// <summary>How many adverts were asked for.</summary>
    public int ShowCount { get; private set; }
    public string LastPlacement { get; private set; } = "";

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        IsInitialized = true;
    }

    public bool IsReady(string? placementId = null) => IsInitialized;

    public void Show(string placementId)
    {
        ShowCount++;
        LastPlacement = placementId ?? "";
        log?.Info($"Advert '{LastPlacement}' requested (no advert network on this platform).");
    }
}
