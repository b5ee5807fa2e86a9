using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// On a buy button: keeps it live only while the stored balance covers its price, following the balance as it changes
/// (a reward collected on another page). A disabled button changes no stored value.
/// </summary>
public sealed class PriceGate : Component
{
    public int price;
    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (button == null) return;
        bool can = CoinWallet.CanAfford(Protected, price);
        if (button.Interactable != can) button.Interactable = can;
    }
}
