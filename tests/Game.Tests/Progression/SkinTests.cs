/*
 * Covers skins from purchase to wearing: the random skin shop, the menu that shows obtained skins,
 * the gun skins and the player characters. Three helpers build the scenes and the tests run
 * frames, since components start, react to activation and apply stored choices there. What is
 * owned or worn is kept in the protected store or the settings, so a second component in the same
 * world stands for a later start. The last test checks a separate component that paints an image
 * when tapped.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Progression;

public sealed class SkinTests
{
    /// <summary>A random-skin shop with its fourteen hidden skin buttons, each carrying its skin component.</summary>
    private static (RandomBuyScins Shop, SceneObject[] Buttons) RandomShop(ServicesWorld w)
    {
        var shop = w.Add<RandomBuyScins>();
        var playGames = w.PlayGames();
        shop.playGames = playGames;
        shop.sceneName = "Menu";
        shop.BuyScinButton = w.Add<UIText>("Caption");
        var buttons = new SceneObject[14];
        for (int i = 0; i < 14; i++)
        {
            buttons[i] = w.E.CreateObject("Skin " + i);
            // The fourteen components are separate types named Scin and Scin1 to Scin13, so they
            // are created by name through reflection. Renaming or moving one breaks this lookup at
            // run time, not at compile time.
            var c = (ScinBase)buttons[i].AddComponent((Component)Activator.CreateInstance(
                typeof(Scin).Assembly.GetType("TileArena.Game.Progression." + (i == 0 ? "Scin" : "Scin" + i))!)!);
            c.playGames = playGames;
            // The buttons have to start hidden: the shop shows the drawn one, and that activation
            // is what the tests watch for.
            buttons[i].SetActive(false);
            shop.Scins[i] = buttons[i];
        }
        w.E.Scenes.Register("Menu", _ => { });
        return (shop, buttons);
    }

    [Fact]
    public void A_drawn_skin_shows_for_the_second_before_the_reload_and_counts_once_towards_the_collector()
    {
        var w = new ServicesWorld();
        using var _ = w;
        // Exactly the price of one draw, which leaves 0.
        w.Coins = 50;
        var (shop, buttons) = RandomShop(w);
        w.Frames();
        shop.OnBuyScin();
        Assert.Equal(0, w.Coins);
        // The draw is random, so the test asks the shop which skin came up instead of expecting a
        // certain one.
        int drawn = shop.ActiveScins;
        Assert.True(buttons[drawn].ActiveSelf);
        // These frames let the skin's own component run: it stores the key, reports the step and
        // switches itself off, so that it counts only once. Too little time passes for the reload
        // to happen yet.
        w.Frames(3);
        Assert.Equal(1, w.E.Protected.GetInt(StoreKeys.IsButtonActive(drawn)));
        Assert.Equal(1, w.Platform.Steps(ServiceIds.achievement_skin_collector));
        Assert.True(w.Platform.IsUnlocked(ServiceIds.achievement_different_from_others));
        Assert.False(buttons[drawn].GetComponent<ScinBase>()!.Enabled);
        Assert.NotEqual("Menu", w.E.Scenes.ActiveSceneName);
        // A little over the one second delay, so that rounding in the frame steps cannot leave the
        // reload just short.
        w.T.Seconds(1.05f);
        Assert.Equal("Menu", w.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_owned_skin_drawn_again_takes_50_coins_and_adds_no_collector_step()
    {
        var w = new ServicesWorld();
        using var _ = w;
        // With all fourteen owned, whichever skin is drawn is a repeat and the test does not
        // depend on chance.
        for (int i = 0; i < 14; i++) w.E.Protected.SetInt(StoreKeys.IsButtonActive(i), 1);
        w.Coins = 120;
        var (shop, _) = RandomShop(w);
        w.Frames();
        shop.OnBuyScin();
        w.Frames(3);
        // 120 - 50 = 70: a repeat costs as much as a new skin. It still unlocks the achievement
        // for drawing, but adds nothing to the collector's count.
        Assert.Equal(70, w.Coins);
        Assert.Equal(0, w.Platform.Steps(ServiceIds.achievement_skin_collector));
        Assert.True(w.Platform.IsUnlocked(ServiceIds.achievement_different_from_others));
    }

    [Theory]
    [InlineData("Eng", "not enough coins")]
    [InlineData("Rus", "Не хватает монет")]
    public void Short_of_coins_only_the_caption_changes(string language, string caption)
    {
        var w = new ServicesWorld(language: language);
        using var _ = w;
        // One coin short of the price of 50, the closest case that must be refused.
        w.Coins = 49;
        var (shop, buttons) = RandomShop(w);
        w.Frames();
        shop.OnBuyScin();
        Assert.Equal(49, w.Coins);
        Assert.Equal(caption, shop.BuyScinButton!.Text);
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        // No reload may be pending either, or the caption would disappear with the scene a second
        // later.
        Assert.False(shop.IsInvoking(RandomBuyScins.ReloadMethod));
    }

    [Fact]
    public void Obtained_skin_buttons_are_shown_when_the_menu_starts()
    {
        var w = new ServicesWorld();
        using var _ = w;
        w.E.Protected.SetInt(StoreKeys.IsButtonActive(3), 1);
        w.E.Protected.SetInt(StoreKeys.IsButtonActive(0), 7); // presence alone counts
        var saved = w.Add<SaveActivateScinButton>();
        // All buttons are hidden first, so those visible after the frames were shown by the
        // component: 0 and 3, the two with a stored key.
        for (int i = 0; i < 14; i++) { saved.ThisButton[i] = w.E.CreateObject("Skin " + i); saved.ThisButton[i]!.SetActive(false); }
        w.Frames();
        for (int i = 0; i < 14; i++) Assert.Equal(i is 0 or 3, saved.ThisButton[i]!.ActiveSelf);
    }

    /// <summary>Seven gun entries, each with a skinned part of one piece.</summary>
    private static SetScinGun Setter(ServicesWorld w, out MeshRenderer[] pieces)
    {
        // The own materials are named "own 0" to "own 6", so a test can tell a gun's original look
        // from a skin. The array position is the gun's skin position: 0 is the Glock, 2 the Kriss
        // and 6 the Barrett.
        var setter = w.Add<SetScinGun>();
        pieces = new MeshRenderer[7];
        for (int g = 0; g < 7; g++)
        {
            var gun = w.E.CreateObject("Gun " + g);
            var part = w.E.CreateObject("Part", gun.Transform);
            var piece = w.E.CreateObject("Piece", part.Transform);
            pieces[g] = piece.AddComponent<MeshRenderer>();
            pieces[g].SharedMaterial = new Material("own " + g, ColorRgba.Gray);
            piece.AddComponent<SkinnedPiece>();
            setter.Guns[g] = gun;
        }
        return setter;
    }

    [Fact]
    public void Kriss_skin_two_is_stored_as_2_wears_material_7_and_is_worn_again_at_the_next_start_and_in_play()
    {
        var w = new ServicesWorld();
        using var _ = w;
        var setter = Setter(w, out var pieces);
        w.Frames();
        setter.KrissScin2();
        Assert.Equal(2, w.E.Protected.GetInt("Kriss"));
        // Each gun has three skins in a row in Materials, so position 2 and skin 2 give 2 * 3 + 2
        // - 1 = 7.
        Assert.Same(GunSkins.Materials[7], pieces[2].SharedMaterial);
        Assert.Equal(1, w.Count("KrissScin2"));

        // A second setter with fresh guns plays the next start. Nothing is chosen on it, so
        // material 7 can only come from the stored 2.
        var again = Setter(w, out var next);
        w.Frames();
        Assert.Same(GunSkins.Materials[7], next[2].SharedMaterial);
        Assert.Equal(2, again.kriss);

        // The Kriss the player carries in play wears it on its body; metal wears the darker shade.
        var gun = w.E.Instantiate(GunTemplates.Get(w.E.Log, GunTemplates.KrissVector), Vector3.Zero, Quaternion.Identity);
        // The spawned gun needs frames to start before its pieces wear the stored skin.
        w.Frames();
        var worn = new List<SkinnedPiece>();
        gun.SceneObject.GetComponentsInChildren(worn);
        // Guards the loop below, which would pass without checking anything if the gun had no
        // skinned pieces.
        Assert.NotEmpty(worn);
        foreach (var p in worn)
            Assert.Same(p.Metal ? GunSkins.Shade(GunSkins.Materials[7]) : GunSkins.Materials[7], p.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_stored_value_that_is_no_skin_leaves_the_gun_its_own_look_and_the_own_look_can_be_chosen_back()
    {
        var w = new ServicesWorld();
        using var _ = w;
        // The skins are numbered 1 to 3, so 4 is no skin and is logged. The Barrett's 3 is valid
        // and gives material 6 * 3 + 3 - 1 = 20, the last of the 21.
        w.E.Protected.SetInt("Glock", 4);
        w.E.Protected.SetInt("Barrett107", 3);
        var setter = Setter(w, out var pieces);
        // Taken before the frames, while the gun still has the material it was built with.
        var own = pieces[0].SharedMaterial;
        w.Frames();
        Assert.Same(own, pieces[0].SharedMaterial);
        Assert.True(w.Logged("'Glock' holds 4"));
        Assert.Same(GunSkins.Materials[20], pieces[6].SharedMaterial);
        setter.OwnLook(6);
        Assert.Equal("own 6", pieces[6].SharedMaterial!.Name);
        // 0 stands for the gun's own look, so the choice also holds at the next start.
        Assert.Equal(0, w.E.Protected.GetInt("Barrett107"));
    }

    [Fact]
    public void The_gun_skin_positions_put_the_RPD_before_the_Barrett_as_the_skin_keys_do()
    {
        // The position links a gun template, its key in GunSkinKeys and its block of materials.
        // Swapping 5 and 6 in one place only would store or show the skin of one gun on the other.
        Assert.Equal(5, GunSkins.PositionOf(GunTemplates.Rpd));
        Assert.Equal(6, GunSkins.PositionOf(GunTemplates.BarrettM107));
        Assert.Equal("RPD", StoreKeys.GunSkinKeys[GunSkins.PositionOf(GunTemplates.Rpd)]);
        // Fourteen collectable buttons select skins 2 and 3 of the seven guns, each exactly once.
        var seen = new HashSet<int>();
        // HashSet.Add returns false for a number already present, so two buttons leading to the
        // same material fail here.
        for (int b = 0; b < 14; b++) Assert.True(seen.Add(GunSkins.MaterialIndex(GunSkins.ButtonPosition(b), GunSkins.ButtonSkin(b))));
        Assert.Equal(21, GunSkins.Materials.Length);
        // All the colours differ, so no two skins look the same to the player.
        Assert.Equal(21, GunSkins.Materials.Select(m => m.Color).Distinct().Count());
    }

    [Fact]
    public void A_character_is_bought_through_the_coin_balance_owned_for_good_and_worn_in_play()
    {
        var w = new ServicesWorld();
        using var _ = w;
        w.Coins = 200;
        var selector = w.Add<SelectPlayer>();
        for (int i = 0; i < 4; i++) selector.Select_Player[i] = w.E.CreateObject("Buy " + i);
        w.Frames();
        // With no character keys only character 0 counts as owned.
        Assert.True(SelectPlayer.Owns(w.E.Settings, 0));
        Assert.False(SelectPlayer.Owns(w.E.Settings, 1));
        Assert.True(selector.Select_Player[1]!.ActiveSelf);

        // 300 is more than the 200 held. Character 1 costs 150, which leaves 50.
        Assert.False(selector.BuyCharacter(2)); // 300: too dear
        Assert.Equal(200, w.Coins);
        Assert.True(selector.BuyCharacter(1));
        Assert.Equal(50, w.Coins); // the stored balance pays, not only the selector's copy
        Assert.Equal(50, selector.Coins);
        Assert.False(selector.BuyCharacter(1));
        Assert.Equal(50, w.Coins);
        // The buy button disappears on a later frame, not within BuyCharacter.
        w.Frames();
        Assert.False(selector.Select_Player[1]!.ActiveSelf);

        // Character 2 was never bought, so it cannot be worn.
        Assert.False(selector.Wear(2));
        Assert.True(selector.Wear(1));
        Assert.Equal(1, SelectPlayer.Worn(w.E));
        // The settings key is just the character's number, so this takes away character 1. Worn
        // checks ownership each time it is asked and falls back to 0, though character 1 was the
        // one chosen.
        w.E.Settings.SetInt("1", 0); // ownership lost (a damaged store): the default character is worn
        Assert.Equal(0, SelectPlayer.Worn(w.E));
        Assert.True(w.Logged("not owned"));
    }

    [Fact]
    public void A_tap_paints_the_object_a_random_opaque_colour_on_the_next_frame()
    {
        var w = new ServicesWorld();
        using var _ = w;
        var paint = w.Add<RandomColor>();
        var image = paint.SceneObject.AddComponent<UIImage>();
        image.Color = ColorRgba.White;
        w.Frames();
        // The tap only asks for a new colour, and the image is still white right after it. The
        // next frame paints it and clears selectorOn, so one tap gives one change.
        paint.OnPointerUp(new PointerEventData());
        Assert.Equal(ColorRgba.White, image.Color);
        w.Frames();
        Assert.NotEqual(ColorRgba.White, image.Color);
        Assert.Equal(1f, image.Color.A);
        Assert.False(paint.selectorOn);
    }
}
