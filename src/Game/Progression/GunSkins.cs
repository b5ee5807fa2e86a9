using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// The 21 gun skins: three looks for each of the seven guns, in the order of the skin screen's gun list (0 Glock,
/// 1 Magnum 357, 2 Kriss, 3 Remington, 4 M4A1, 5 RPD, 6 Barrett), skin k (1 to 3) of the gun at position g being
/// material 3 × g + k − 1. The stored choice of each gun is under its key in <see cref="StoreKeys.GunSkinKeys"/>.
/// </summary>
public static class GunSkins
{
    public const int GunCount = 7;
    public const int SkinsPerGun = 3;

    /// <summary>The skin materials, in material order.</summary>
    public static readonly Material[] Materials =
    [
        Skin("Glock Desert", 0.78f, 0.62f, 0.4f), Skin("Glock Arctic", 0.93f, 0.95f, 0.98f), Skin("Glock Toxic", 0.5f, 0.95f, 0.18f),
        Skin("Magnum Gold", 1f, 0.78f, 0.16f), Skin("Magnum Ruby", 0.85f, 0.08f, 0.2f), Skin("Magnum Ivory", 0.96f, 0.9f, 0.76f),
        Skin("Kriss Cobalt", 0.15f, 0.38f, 0.98f), Skin("Kriss Sakura", 1f, 0.55f, 0.78f), Skin("Kriss Hazard", 1f, 0.86f, 0.05f),
        Skin("Remington Crimson", 0.72f, 0.05f, 0.08f), Skin("Remington Mint", 0.4f, 0.96f, 0.76f), Skin("Remington Obsidian", 0.06f, 0.06f, 0.09f),
        Skin("M4A1 Jungle", 0.2f, 0.56f, 0.2f), Skin("M4A1 Urban", 0.62f, 0.65f, 0.7f), Skin("M4A1 Violet", 0.56f, 0.25f, 0.92f),
        Skin("RPD Ember", 1f, 0.42f, 0.08f), Skin("RPD Frost", 0.62f, 0.86f, 1f), Skin("RPD Royal", 0.32f, 0.1f, 0.62f),
        Skin("Barrett Sand", 0.87f, 0.74f, 0.46f), Skin("Barrett Night", 0.1f, 0.12f, 0.28f), Skin("Barrett Neon", 0f, 1f, 0.85f),
    ];

    /// <summary>The English and Russian names of the looks, in material order.</summary>
    public static readonly (string En, string Ru)[] Names =
    [
        ("Desert", "Пустыня"), ("Arctic", "Арктика"), ("Toxic", "Токсик"),
        ("Gold", "Золото"), ("Ruby", "Рубин"), ("Ivory", "Крем"),
        ("Cobalt", "Кобальт"), ("Sakura", "Сакура"), ("Hazard", "Сигнал"),
        ("Crimson", "Багрянец"), ("Mint", "Мята"), ("Obsidian", "Обсидиан"),
        ("Jungle", "Лес"), ("Urban", "Город"), ("Violet", "Фиалка"),
        ("Ember", "Угли"), ("Frost", "Иней"), ("Royal", "Пурпур"),
        ("Sand", "Песок"), ("Night", "Ночь"), ("Neon", "Неон"),
    ];

    /// <summary>The guns' names at each skin position.</summary>
    public static readonly string[] GunNames = ["Pistol", "Magnum 357", "Kriss Vector", "Remington 870", "M4A1", "RPD", "Barrett M107"];

    /// <summary>The name of the gun at a skin position in the player's language (the pistol is the one with a common name).</summary>
    public static string GunName(int position, bool russian) =>
        position == 0 && russian ? "Пистолет" : (uint)position < GunNames.Length ? GunNames[position] : "";

    /// <summary>Skin positions by gun index (the gun list orders the Barrett before the RPD; the skin list after it).</summary>
    private static readonly int[] PositionOfGun = [0, 1, 2, 3, 4, 6, 5];

    /// <summary>The skin position of player gun <paramref name="gunIndex"/> (0 Pistol … 6 RPD), or -1.</summary>
    public static int PositionOf(int gunIndex) => (uint)gunIndex < (uint)PositionOfGun.Length ? PositionOfGun[gunIndex] : -1;

    /// <summary>The gun index of skin position <paramref name="position"/>, or -1.</summary>
    public static int GunAt(int position)
    {
        for (int i = 0; i < PositionOfGun.Length; i++) if (PositionOfGun[i] == position) return i;
        return -1;
    }

    /// <summary>
    /// Which gun skin each of the 14 collectable skin buttons selects: button i is skin 2 + i mod 2 of the gun at
    /// position i / 2 (skin 1 of every gun is free, so the 21 skins are 7 free and 14 to collect).
    /// </summary>
    public static int ButtonPosition(int button) => button / 2;
    public static int ButtonSkin(int button) => 2 + button % 2;

    /// <summary>The skin button (0 to 13) that selects a skin, or -1 for the free skin 1.</summary>
    public static int ButtonOf(int position, int skin) => skin >= 2 && skin <= SkinsPerGun ? position * 2 + skin - 2 : -1;

    public static int MaterialIndex(int position, int skin) => SkinsPerGun * position + skin - 1;

    /// <summary>The material of skin 1 to 3 of the gun at that position; null for any other value (the gun's own look).</summary>
    public static Material? For(int position, int skin) =>
        (uint)position < GunCount && skin is >= 1 and <= SkinsPerGun ? Materials[MaterialIndex(position, skin)] : null;

    /// <summary>The skin stored for the gun at that position, 0 when none (or a value that is not a skin).</summary>
    public static int Stored(ProtectedStore store, int position)
    {
        if ((uint)position >= GunCount) return 0;
        int v = store.GetInt(StoreKeys.GunSkinKeys[position]);
        return v is >= 1 and <= SkinsPerGun ? v : 0;
    }

    /// <summary>Dresses every skinned piece under <paramref name="part"/> in <paramref name="material"/> (null: their own look).</summary>
    public static void Apply(Transform part, Material? material)
    {
        var pieces = new List<SkinnedPiece>(16);
        part.SceneObject.GetComponentsInChildren(pieces, includeInactive: true);
        for (int i = 0; i < pieces.Count; i++) pieces[i].Wear(material);
    }

    private static readonly Dictionary<Material, Material> Shades = new();

    /// <summary>The darker shade of a skin that metal pieces wear (made once per skin).</summary>
    public static Material Shade(Material skin)
    {
        if (Shades.TryGetValue(skin, out var shade)) return shade;
        var c = skin.Color;
        shade = new Material(skin.Name + " (metal)", new ColorRgba(c.R * 0.55f + 0.05f, c.G * 0.55f + 0.05f, c.B * 0.55f + 0.05f, c.A));
        Shades[skin] = shade;
        return shade;
    }

    private static Material Skin(string name, float r, float g, float b) => new("Skin " + name, new ColorRgba(r, g, b));
}
