using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The timed reward button: collectable once per waiting period on the device's clock, remembered across runs under
/// "lastOpen" (local clock ticks). While waiting it shows the countdown ("0h 04m 59s "), then "The reward is ready!".
/// A clock set back before the stored moment, or a stored moment that cannot be read, makes it ready at once.
/// </summary>
public sealed class Reward : Component
{
    public const string HideTenMethod = nameof(HideTen);

    public AudioClip? CollectReward;
    /// <summary>Waiting period in milliseconds.</summary>
    public float msToWait = 5000f;
    public UIText? Ten;
    public int CoinsToAdd;
    public UIText? Timer;
    public Button? RewardButton;
    public ulong lastOpen;
    public string language = "";
    public SafeInt Coin;
    /// <summary>The reminder scheduled after each collection (when set).</summary>
    public NotificationExample? notification;

    private int shownSeconds = int.MinValue;

    protected override void Start()
    {
        Coin = CoinWallet.Balance(Protected);
        language = Settings.GetString(StoreKeys.Language);
        RewardButton ??= GetComponent<Button>();
        Timer ??= GetComponentInChildren<UIText>(includeInactive: true);
        string stored = Settings.GetString(StoreKeys.LastOpen);
        if (!ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out lastOpen))
        {
            if (stored.Length > 0) Log.Warning($"Reward: stored moment '{stored}' is not a number; the reward is ready.");
            lastOpen = 0;
        }
        else if (lastOpen > Now)
            Log.Warning("Reward: the stored moment lies ahead of the clock (a clock set back, or a damaged value); the reward is ready.");
        if (!IsReady() && RewardButton != null) RewardButton.Interactable = false;
    }

    private ulong Now => (ulong)Engine.Services.LocalNow().Ticks;

    /// <summary>Seconds left of the waiting period (below 0 when ready).</summary>
    public float SecondsLeft
    {
        get
        {
            ulong elapsedMs = unchecked(Now - lastOpen) / 10000UL;
            return (msToWait - (float)elapsedMs) / 1000f;
        }
    }

    /// <summary>Ready when less than nothing is left; then shows the ready text.</summary>
    public bool IsReady()
    {
        if (SecondsLeft >= 0f) return false;
        if (Timer != null) Timer.Text = Lang.Pick(Lang.IsRussian(language), "The reward is ready!", "Награда готова!");
        return true;
    }

    protected override void Update()
    {
        if (RewardButton == null || RewardButton.Interactable) return;
        if (IsReady())
        {
            RewardButton.Interactable = true;
            shownSeconds = int.MinValue;
            return;
        }
        float s = SecondsLeft;
        int whole = (int)s;
        if (whole == shownSeconds || Timer == null) return; // the text changes once a second
        shownSeconds = whole;
        Timer.Text = Countdown(s, Lang.IsRussian(language));
    }

    /// <summary>The countdown text: hours, "h ", minutes (two digits), "m ", seconds (two digits), "s " (Russian "ч ", "м ", "с ").</summary>
    public static string Countdown(float secondsLeft, bool russian)
    {
        int hours = (int)secondsLeft / 3600;
        float r = secondsLeft - hours * 3600;
        int minutes = (int)r / 60;
        int seconds = (int)r % 60;
        return hours.ToString(CultureInfo.InvariantCulture) + (russian ? "ч " : "h ")
            + minutes.ToString("00", CultureInfo.InvariantCulture) + (russian ? "м " : "m ")
            + seconds.ToString("00", CultureInfo.InvariantCulture) + (russian ? "с " : "s ");
    }

    public void Click()
    {
        AudioManager.instance?.PlayClip(CollectReward);
        lastOpen = Now;
        Settings.SetString(StoreKeys.LastOpen, lastOpen.ToString(CultureInfo.InvariantCulture));
        if (RewardButton != null) RewardButton.Interactable = false;
        Coin = CoinWallet.Add(Protected, CoinsToAdd);
        Coins.Coin = Coin;
        if (Ten != null)
        {
            Ten.SceneObject.SetActive(true);
            Invoke(HideTenMethod, 1.1f);
        }
        if (notification != null)
        {
            notification.CancelAll();
            notification.ScheduleNormal();
        }
    }

    private void HideTen() => Ten?.SceneObject.SetActive(false);
}
