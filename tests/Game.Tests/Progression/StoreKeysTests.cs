/*
 * Pins the exact spelling of the storage keys, since a changed key would no longer find values
 * saved under the old one, and checks that keys in the usual range are cached strings.
 */
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Progression;

public sealed class StoreKeysTests
{
    /// <summary>
    /// Zero is the odd case: the skin key drops its number, while weapon and mission keys keep the
    /// 0. Negative numbers are spelled out and do not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "BuyWeapons1", "WhatMissionComplite1", "IsButtonActive1")]
    [InlineData(6, "BuyWeapons6", "WhatMissionComplite6", "IsButtonActive6")]
    [InlineData(7, "BuyWeapons7", "WhatMissionComplite7", "IsButtonActive7")]
    [InlineData(13, "BuyWeapons13", "WhatMissionComplite13", "IsButtonActive13")]
    [InlineData(0, "BuyWeapons0", "WhatMissionComplite0", "IsButtonActive")]
    [InlineData(-2, "BuyWeapons-2", "WhatMissionComplite-2", "IsButtonActive-2")]
    public void Numbered_families_spell_their_keys(int n, string weapon, string mission, string skin)
    {
        Assert.Equal(weapon, StoreKeys.BuyWeapons(n));
        Assert.Equal(mission, StoreKeys.WhatMissionComplite(n));
        Assert.Equal(skin, StoreKeys.IsButtonActive(n));
    }

    /// <summary>
    /// Assert.Same compares references, so two calls must hand back one string object. Weapons and
    /// missions count from 1 to their total inclusive; skins and characters count from 0 and stop
    /// one short.
    /// </summary>
    [Fact]
    public void Keys_in_range_are_built_once()
    {
        for (int i = 1; i <= StoreKeys.ShopWeaponCount; i++) Assert.Same(StoreKeys.BuyWeapons(i), StoreKeys.BuyWeapons(i));
        for (int i = 1; i <= StoreKeys.MissionCount; i++) Assert.Same(StoreKeys.WhatMissionComplite(i), StoreKeys.WhatMissionComplite(i));
        for (int i = 0; i < StoreKeys.SkinCount; i++) Assert.Same(StoreKeys.IsButtonActive(i), StoreKeys.IsButtonActive(i));
        for (int i = 0; i < StoreKeys.CharacterCount; i++)
        {
            Assert.Equal(i.ToString(), StoreKeys.Character(i));
            Assert.Same(StoreKeys.Character(i), StoreKeys.Character(i));
        }
    }

    [Fact]
    public void Gun_skin_keys_follow_the_gun_list()
    {
        // The array comparison is ordered, so moving a gun fails as surely as renaming one.
        Assert.Equal(new[] { "Glock", "Magnum357", "Kriss", "Remington", "M4A1", "RPD", "Barrett107" }, StoreKeys.GunSkinKeys);
    }
}
