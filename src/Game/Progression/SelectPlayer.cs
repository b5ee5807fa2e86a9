using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Progression;

/// <summary>
/// The character selector: which of the (up to four) characters are owned, buying one with coins, and which one the
/// player wears in play. Character 0 is always owned. Each <see cref="Select_Player"/> object (the character's buy
/// button) is hidden once its character is owned; ownership is re-read every frame.
/// </summary>
public sealed class SelectPlayer : Component
{
    public const int MaxCharacters = StoreKeys.CharacterCount;

    public SceneObject?[] Select_Player = new SceneObject?[MaxCharacters];
    public int[] Buy_Player = new int[MaxCharacters];
    public int[] Cost_Player = [0, 150, 300, 500];
    /// <summary>The coin balance as read at start and after each purchase.</summary>
    public int Coins;
    public string[] value_player = new string[MaxCharacters];

    /// <summary>Raised after a character was bought or put on.</summary>
    public event Action? Changed;

    private int Count => Math.Min(MaxCharacters, Math.Min(Select_Player.Length, Buy_Player.Length));

    protected override void Start()
    {
        Coins = CoinWallet.Balance(Protected);
        for (int i = 0; i < Count; i++)
        {
            value_player[i] = i.ToString(CultureInfo.InvariantCulture);
            Buy_Player[i] = Settings.GetInt(StoreKeys.Character(i));
            if (Buy_Player[i] != i && Buy_Player[i] != 0)
                Log.Warning($"Characters: key '{value_player[i]}' holds {Buy_Player[i]}, not {i}; the character counts as not owned.");
        }
        HideOwned();
    }

    protected override void Update() => HideOwned();

    private void HideOwned()
    {
        for (int i = 0; i < Count; i++)
        {
            Buy_Player[i] = Settings.GetInt(StoreKeys.Character(i));
            if (Buy_Player[i] == i && Select_Player[i] is { } obj && obj.ActiveSelf) obj.SetActive(false);
        }
    }

    /// <summary>Whether character <paramref name="id"/> is owned: its key holds its own index (character 0 always).</summary>
    public static bool Owns(SettingsStore settings, int id) => (uint)id < MaxCharacters && settings.GetInt(StoreKeys.Character(id)) == id;

    /// <summary>
    /// Buys character <paramref name="id"/> when the stored balance covers its price: the price is taken through the
    /// coin-balance rule and the character's key gets its index. An owned character is not sold again. True when bought.
    /// </summary>
    public bool BuyCharacter(int id)
    {
        if ((uint)id >= (uint)Count || (uint)id >= (uint)Cost_Player.Length) return false;
        if (Owns(Settings, id)) return false;
        if (!CoinWallet.TrySpend(Protected, Cost_Player[id], out int balance)) return false;
        Coins = balance;
        Player.Coins.Coin = balance;
        Settings.SetInt(StoreKeys.Character(id), id);
        Buy_Player[id] = id;
        Log.Info($"Character {id} bought for {Cost_Player[id]} coins.");
        Raise();
        return true;
    }

    /// <summary>Puts on an owned character for the next play scene. True when stored.</summary>
    public bool Wear(int id)
    {
        if (!Owns(Settings, id)) return false;
        Protected.SetInt(StoreKeys.PlayerCharacter, id);
        Raise();
        return true;
    }

    /// <summary>The character worn in play: the stored one when it is owned, else character 0.</summary>
    public static int Worn(GameEngine engine)
    {
        int id = engine.Protected.GetInt(StoreKeys.PlayerCharacter);
        if (id == 0 || Owns(engine.Settings, id)) return id;
        engine.Log.Warning($"Characters: the stored character {id} is not owned; wearing character 0.");
        return 0;
    }

    /// <summary>Forgets every character bought (writes 0 under each key). Not offered to the player: it would throw purchases away.</summary>
    public void Reset()
    {
        for (int i = 0; i < MaxCharacters; i++) Settings.SetInt(StoreKeys.Character(i), 0);
    }

    private void Raise()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "character listener"); }
    }
}
