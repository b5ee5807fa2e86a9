using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// The choice of the gun the player carries into play: any owned gun (the pistol always, the others once bought in
/// the shop) is stored under "WeaponSelected", which the player's gun control reads when a play scene starts.
/// </summary>
public sealed class WeaponChoice : Component
{
    /// <summary>The stored choice, 0 to 6 (the pistol for a value that is not a gun).</summary>
    public int Selected { get; private set; }

    /// <summary>Raised when the choice changes, with the new gun index.</summary>
    public event Action<int>? Changed;

    protected override void Start()
    {
        int stored = Protected.GetInt(StoreKeys.WeaponSelected);
        if (stored is < 0 or > 6)
        {
            Log.Warning($"Gun choice: stored selection {stored} is not a gun; showing the pistol.");
            stored = 0;
        }
        Selected = stored;
    }

    /// <summary>Carries gun <paramref name="gunIndex"/> from the next play scene on; refused for a gun not owned. True when stored.</summary>
    public bool Choose(int gunIndex)
    {
        if (gunIndex is < 0 or > 6 || !BuyWeapon.OwnsGun(Settings, gunIndex)) return false;
        Selected = gunIndex;
        Protected.SetInt(StoreKeys.WeaponSelected, gunIndex);
        try { Changed?.Invoke(gunIndex); }
        catch (Exception e) { Log.Exception(e, "gun choice listener"); }
        return true;
    }
}
