using TileArena.Engine;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The button-unlocking advert: a finished advert makes every button of <see cref="SelectedButton"/> interactable
/// again (the crosshair choices) until the scene is loaded again. Other results do nothing.
/// </summary>
public sealed class AdManager : Component, IVideoAdsListener
{
    public string gameId = "tilearena-house";
    public string rewardedVideo = HouseAdverts.CrosshairsPlacement;
    public bool testMode;
    public Button?[] SelectedButton = System.Array.Empty<Button?>();
    /// <summary>When set, the buttons are found at start: every button under this object (the crosshair choices).</summary>
    public SceneObject? SelectedButtonsUnder;

    private IVideoAds? ads;

    /// <summary>Raised when a finished advert re-enabled the buttons.</summary>
    public event Action? Unlocked;

    protected override void Start()
    {
        if (SelectedButtonsUnder != null)
        {
            var found = new List<Button>(16);
            SelectedButtonsUnder.GetComponentsInChildren(found, includeInactive: true);
            SelectedButton = found.ToArray();
        }
        ads = GameServicesHub.Adverts(Engine);
        ads.AddListener(this);
        ads.Initialize(gameId, testMode);
    }

    public void ShowRewardedVideo()
    {
        if (ads != null && ads.IsReady(rewardedVideo)) ads.Show(rewardedVideo);
    }

    public void OnAdsReady(string placementId) { }
    public void OnAdsDidStart(string placementId) { }
    public void OnAdsDidError(string message) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (result != ShowResult.Finished || IsDestroyed) return;
        foreach (var b in SelectedButton)
            if (b != null && !b.IsDestroyed) b.Interactable = true;
        try { Unlocked?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "advert unlock listener"); }
    }

    protected override void OnDestroy() => ads?.RemoveListener(this);
}
