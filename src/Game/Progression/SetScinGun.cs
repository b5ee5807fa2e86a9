using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// Applies and stores the chosen skin of each of the seven guns: skin k (1 to 3) of the gun at position g of
/// <see cref="Guns"/> is material 3 × g + k − 1, worn by the gun's skinned part (the first child of its entry) and
/// remembered under the gun's key, so it is worn again at the next start and in play.
/// </summary>
public sealed class SetScinGun : Component
{
    /// <summary>The guns in the order Glock, Magnum 357, Kriss, Remington, M4A1, RPD, Barrett.</summary>
    public readonly SceneObject?[] Guns = new SceneObject?[GunSkins.GunCount];
    /// <summary>The 21 skin materials.</summary>
    public Material?[] material = (Material?[])GunSkins.Materials.Clone();

    /// <summary>The skinned part of each gun, found at start.</summary>
    public Transform? Glock, Magnum357, Kriss, Remington, M4A1, RPD, Barrett107;
    /// <summary>The chosen skin of each gun, 0 when none was chosen.</summary>
    public int glock, magnum, kriss, remington, m4, rpd, barrett;

    protected override void Start()
    {
        for (int g = 0; g < GunSkins.GunCount; g++)
        {
            var entry = Guns[g];
            SetPart(g, entry != null && entry.Transform.ChildCount > 0 ? entry.Transform.GetChild(0) : null);
        }
        for (int g = 0; g < GunSkins.GunCount; g++)
        {
            int stored = Protected.GetInt(StoreKeys.GunSkinKeys[g]);
            SetField(g, stored);
            if (stored is >= 1 and <= GunSkins.SkinsPerGun && Part(g) is { } part) GunSkins.Apply(part, Material(g, stored));
            else if (stored != 0) Log.Warning($"Gun skins: '{StoreKeys.GunSkinKeys[g]}' holds {stored}, not a skin; the gun keeps its own look.");
        }
    }

    public void GlockScin1() => Choose(0, 1, "Scin1");
    public void GlockScin2() => Choose(0, 2, "Scin2");
    public void GlockScin3() => Choose(0, 3, "Scin3");
    public void Magnum357Scin1() => Choose(1, 1, "Magnum357Scin1");
    public void Magnum357Scin2() => Choose(1, 2, "Magnum357Scin2");
    public void Magnum357Scin3() => Choose(1, 3, "Magnum357Scin3");
    public void KrissScin1() => Choose(2, 1, "KrissScin1");
    public void KrissScin2() => Choose(2, 2, "KrissScin2");
    public void KrissScin3() => Choose(2, 3, "KrissScin3");
    public void RemingtonScin1() => Choose(3, 1, "RemingtonScin1");
    public void RemingtonScin2() => Choose(3, 2, "RemingtonScin2");
    public void RemingtonScin3() => Choose(3, 3, "RemingtonScin3");
    public void M4A1Scin1() => Choose(4, 1, "M4A1Scin1");
    public void M4A1Scin2() => Choose(4, 2, "M4A1Scin2");
    public void M4A1Scin3() => Choose(4, 3, "M4A1Scin3");
    public void RPDScin1() => Choose(5, 1, "RPDScin1");
    public void RPDScin2() => Choose(5, 2, "RPDScin2");
    public void RPDScin3() => Choose(5, 3, "RPDScin3");
    public void Barrett107Scin1() => Choose(6, 1, "Barrett107Scin1");
    public void Barrett107Scin2() => Choose(6, 2, "Barrett107Scin2");
    public void Barrett107Scin3() => Choose(6, 3, "Barrett107Scin3");

    /// <summary>Gives the gun at position <paramref name="position"/> its own look back (stores 0).</summary>
    public void OwnLook(int position)
    {
        if (Part(position) is not { } part) return;
        GunSkins.Apply(part, null);
        SetField(position, 0);
        Protected.SetInt(StoreKeys.GunSkinKeys[position], 0);
    }

    /// <summary>Skin <paramref name="skin"/> of the gun at <paramref name="position"/>; nothing when the gun's part is missing.</summary>
    public void Choose(int position, int skin, string logLine)
    {
        if (Part(position) is not { } part || skin is < 1 or > GunSkins.SkinsPerGun) return;
        GunSkins.Apply(part, Material(position, skin));
        SetField(position, skin);
        Protected.SetInt(StoreKeys.GunSkinKeys[position], skin);
        Log.Info(logLine);
    }

    private Material? Material(int position, int skin)
    {
        int i = GunSkins.MaterialIndex(position, skin);
        return (uint)i < (uint)material.Length ? material[i] : null;
    }

    /// <summary>The skinned part of the gun at a position, or null.</summary>
    public Transform? Part(int position) => position switch
    {
        0 => Glock,
        1 => Magnum357,
        2 => Kriss,
        3 => Remington,
        4 => M4A1,
        5 => RPD,
        6 => Barrett107,
        _ => null,
    };

    /// <summary>The chosen skin of the gun at a position.</summary>
    public int Chosen(int position) => position switch
    {
        0 => glock,
        1 => magnum,
        2 => kriss,
        3 => remington,
        4 => m4,
        5 => rpd,
        6 => barrett,
        _ => 0,
    };

    private void SetPart(int position, Transform? part)
    {
        switch (position)
        {
            case 0: Glock = part; break;
            case 1: Magnum357 = part; break;
            case 2: Kriss = part; break;
            case 3: Remington = part; break;
            case 4: M4A1 = part; break;
            case 5: RPD = part; break;
            case 6: Barrett107 = part; break;
        }
    }

    private void SetField(int position, int skin)
    {
        switch (position)
        {
            case 0: glock = skin; break;
            case 1: magnum = skin; break;
            case 2: kriss = skin; break;
            case 3: remington = skin; break;
            case 4: m4 = skin; break;
            case 5: rpd = skin; break;
            case 6: barrett = skin; break;
        }
    }
}
