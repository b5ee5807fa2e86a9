using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// On the player: equips the selected gun as a child of the weapon hold, puts the hold where that gun is held, and
/// forwards the player's trigger and reload to the carried gun. The selection is the index stored under
/// "WeaponSelected": 0 Pistol, 1 Magnum 357, 2 Kriss Vector, 3 Remington 870, 4 M4A1, 5 Barrett M107, 6 RPD.
/// </summary>
public sealed class GunControl : Component
{
    public const string WeaponSelectedKey = "WeaponSelected";

    /// <summary>The point that carries the equipped gun.</summary>
    public Transform? weaponHold;
    public Transform? weaponHoldPistol;
    public Transform? weaponHold357;
    public Transform? weaponHoldKriss;
    public Transform? weaponHold870;
    public Transform? weaponHoldM4;
    public Transform? weaponHoldM108;
    public Transform? weaponHoldRPD;
    public Template<Gun>? startingGun;
    /// <summary>The seven guns, in the order of the stored selection.</summary>
    public readonly List<Template<Gun>> allGuns = new(7);

    public Gun? equippedGun;
    /// <summary>The selection read at start-up; it picks the hold anchor for the whole scene.</summary>
    public int SaveGun;

    /// <summary>Single-shot guns fire on while the trigger is held (from the settings at start-up).</summary>
    public bool repeatSingleShots;

    private bool warnedNoHold;

    /// <summary>World height of the gun hold.</summary>
    public float GunHeight => weaponHold != null ? weaponHold.Position.Y : Transform.Position.Y;

    protected override void Start()
    {
        repeatSingleShots = Game.Settings.FireOptions.RepeatsSingleShots(Engine);
        if (startingGun != null || !Protected.HasKey(WeaponSelectedKey)) EquipGun(startingGun);

        SaveGun = Protected.GetInt(WeaponSelectedKey, 0);
        if (allGuns.Count > 0 && (uint)SaveGun >= (uint)allGuns.Count)
        {
            // A damaged or foreign value: the pistol (or whatever comes first) rather than no gun at all.
            Log.Warning($"GunControl: stored weapon selection {SaveGun} is not one of the {allGuns.Count} guns; using 0.");
            SaveGun = 0;
        }
        if (allGuns.Count > 0) EquipGun(allGuns[SaveGun]);

        var anchor = Anchor(SaveGun);
        if (anchor != null && weaponHold != null) weaponHold.Position = anchor.Position;
    }

    /// <summary>Replaces the carried gun by a new instance of the template; an empty template is ignored.</summary>
    public void EquipGun(Template<Gun>? gunToEquip)
    {
        if (gunToEquip == null) return;
        if (weaponHold == null)
        {
            if (!warnedNoHold) Log.Warning($"GunControl on '{Name}': no weapon hold; no gun is equipped.");
            warnedNoHold = true;
            return;
        }
        if (equippedGun != null && !equippedGun.IsDestroyed) Destroy(equippedGun.SceneObject);
        equippedGun = Engine.Instantiate(gunToEquip, weaponHold.Position, weaponHold.Rotation, weaponHold);
        equippedGun.repeatSingleShots = repeatSingleShots;
    }

    /// <summary>Equips gun <paramref name="weaponIndex"/> and stores the choice; the hold keeps its place until the next scene.</summary>
    public void EquipGun(int weaponIndex)
    {
        if ((uint)weaponIndex >= (uint)allGuns.Count)
        {
            Log.Warning($"GunControl: there is no gun {weaponIndex}; nothing changed.");
            return;
        }
        EquipGun(allGuns[weaponIndex]);
        Protected.SetInt(WeaponSelectedKey, weaponIndex);
    }

    /// <summary>Turns the hold to the anchor of the gun selected at start-up (called every frame by the animation driver).</summary>
    public void TakeGunHoldRotation()
    {
        var anchor = Anchor(SaveGun);
        if (anchor != null && weaponHold != null) weaponHold.Rotation = anchor.Rotation;
    }

    public void OnTriggerHold()
    {
        if (Carried is { } gun) gun.OnTriggerHold();
    }

    public void OnTriggerRelease()
    {
        if (Carried is { } gun) gun.OnTriggerRelease();
    }

    public void Reload()
    {
        if (Carried is { } gun) gun.Reload();
    }

    private Gun? Carried => equippedGun != null && !equippedGun.IsDestroyed ? equippedGun : null;

    /// <summary>The hold anchor of a gun index, or null outside 0 to 6.</summary>
    public Transform? Anchor(int index) => index switch
    {
        0 => weaponHoldPistol,
        1 => weaponHold357,
        2 => weaponHoldKriss,
        3 => weaponHold870,
        4 => weaponHoldM4,
        5 => weaponHoldM108,
        6 => weaponHoldRPD,
        _ => null,
    };
}
