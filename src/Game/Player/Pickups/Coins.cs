using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.Game.Player;

/// <summary>
/// The coin balance: on a coin pickup it adds the coin's worth to the stored balance when the player walks in;
/// on a balance display it shows the balance and refreshes it every 1.5 seconds of game time.
/// </summary>
public sealed class Coins : Component
{
    public const string CoinUpdateTask = "CoinUpdate";

    /// <summary>The balance, shared by every coin component for the whole run; 0 when the game starts.</summary>
    public static SafeInt Coin;

    /// <summary>Forgets the balance held in memory (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => Coin = 0;

    /// <summary>Coins this pickup is worth.</summary>
    public int CoinsToAdd;
    /// <summary>The balance display; only display objects have one.</summary>
    public UIText? CoinTexts;
    public AudioClip? CollectAudio;
    public string language = "";

    private bool taken;

    protected override void Start()
    {
        language = Settings.GetString(StoreKeys.Language);
        Coin = Protected.GetInt(StoreKeys.GoAwayCheater, Coin);
        if (CoinTexts != null) StartTask(CoinUpdateTask, CoinUpdate());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One coin counts once, however many of the player's colliders touch it before it is gone.
        if (taken || !other.CompareTag(Tags.Player)) return;
        taken = true;
        AudioManager.instance?.PlayClip(CollectAudio);
        Coin = CoinWallet.Add(Protected, CoinsToAdd);
        Destroy(SceneObject);
    }

    private IEnumerator<Wait> CoinUpdate()
    {
        while (true)
        {
            if (CoinTexts != null) CoinTexts.Text = ((int)Coin).ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1.5f);
        }
    }
}
