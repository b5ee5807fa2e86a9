/*
 * Builds the shop page as a row of gun cards and connects their buttons to two components on the
 * shared hub object, BuyWeapon for purchases and WeaponChoice for the gun carried into play. The
 * cards are a snapshot of ownership and balance at build time. A purchase is therefore followed by
 * a reload of the menu, with a request stored beforehand to open the shop again at the card just
 * bought. Carrying a gun needs no reload and only relabels the row of buttons.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Player;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The shop page: one card per gun (the pistol, then the six shop slots), each with the gun's drawn icon, its name,
/// the figures a player cares about (damage, fire rate, magazine, fire mode), its price or "owned", a buy button
/// (disabled while the balance is short) and the button that carries it into play.
/// </summary>
public static class ShopPanel
{
    public const string PageName = "Shop";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        // The coin refresher is dropped, because nothing here changes the balance without the menu
        // being reloaded.
        var (ru, hub, _) = MenuProgression.Begin(e, menu, PageName, page, new Vector2(1780f, 1000f));
        var shop = hub.AddComponent<BuyWeapon>();
        shop.playGames = hub.GetComponent<Services.PlayGames>();
        var choice = hub.AddComponent<WeaponChoice>();

        // The click handlers keep the array itself, not its content, so the buttons of later cards
        // are in it by the time one is pressed.
        var carry = new Button[GunTemplates.Count];
        for (int g = 0; g < GunTemplates.Count; g++)
        {
            var s = GameContent.Shared(e.Log).Guns[g];
            // Cards are 226 wide in steps of 238, a gap of 12; gun 2 starts at 476.
            var card = UiStyle.Slot(e, page.Content.Transform, CardName(g), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(g * 238f, 0f), new Vector2(226f, 690f));
            UiStyle.Panel(card, UiStyle.InsetColour, 0.08f).RaycastTarget = false;
            UiStyle.Text(UiStyle.Slot(e, card.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(210f, 52f)),
                32f, TextAlign.MiddleCenter, UiStyle.Gold).Text = g == 0 && ru ? GunSkins.GunName(0, true) : s.Name;
            var iconBox = UiStyle.Slot(e, card.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(206f, 110f));
            UiStyle.Panel(iconBox, new ColorRgba(0.2f, 0.22f, 0.28f, 0.9f), 0.1f).RaycastTarget = false;
            GunIcon.Build(e, iconBox.Transform, g, 6f);

            var rows = new UiStyle.Column(e, card.Transform, 196f, 12f);
            Figure(e, rows, Lang.Pick(ru, "Damage", "Урон"), Damage(s));
            // Shots per minute from the milliseconds between shots: 150 ms gives 60000 / 150 =
            // "400/min".
            Figure(e, rows, Lang.Pick(ru, "Rate", "Темп"), (60000f / s.MsBetweenShots).ToString("0", CultureInfo.InvariantCulture) + Lang.Pick(ru, "/min", "/мин"));
            Figure(e, rows, Lang.Pick(ru, "Magazine", "Магазин"), s.Magazine.ToString(CultureInfo.InvariantCulture));
            var mode = UiStyle.Text(rows.Next("Mode", 40f, 6f), 26f, TextAlign.MiddleCenter, UiStyle.CaptionColour);
            mode.Text = Mode(s, ru);

            bool owned = BuyWeapon.OwnsGun(e.Settings, g);
            var price = UiStyle.Text(UiStyle.Slot(e, card.Transform, "Price", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(210f, 50f)),
                32f, TextAlign.MiddleCenter, owned ? UiStyle.Gold : UiStyle.TextColour);
            price.Text = g == 0 ? Lang.Pick(ru, "Free", "Бесплатно") : owned ? Lang.Pick(ru, "Owned", "Куплено") : MenuProgression.Coins(ru, BuyWeapon.Prices[g]);

            if (g > 0)
            {
                // A copy for the click handler, as the loop variable moves on. The slot number is
                // the gun's index, from 1; gun 0 is free and gets no buy button.
                int slot = g;
                var buyRect = UiStyle.Slot(e, card.Transform, "Buy", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -462f), new Vector2(196f, 84f));
                var buy = UiStyle.Button(e, buyRect, "BUY", "КУПИТЬ", () =>
                {
                    // The menu reloads after a purchase; it opens the shop again, with the focus on the carry
                    // button of the gun just bought (its buy button is gone).
                    MenuStartPage.Reopen(e, PageName, CardName(slot));
                    // The request has to be in place before Buy, which is given the scene to load.
                    // If Buy returns false nothing will reload, and the request is withdrawn so
                    // that a later menu start doesn't open the shop.
                    if (!shop.Buy(slot, SceneNames.Menu)) MenuStartPage.Forget(e);
                }, UiStyle.ButtonKind.Primary, 34f);
                buy.Interactable = CoinWallet.CanAfford(e.Protected, BuyWeapon.Prices[g]);
                buyRect.SceneObject.AddComponent<PriceGate>().price = BuyWeapon.Prices[g];
                SetBuyButton(shop, slot, buyRect.SceneObject);
            }

            int gun = g;
            var carryRect = UiStyle.Slot(e, card.Transform, "Carry", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(196f, 84f));
            carry[g] = UiStyle.Button(e, carryRect, "CARRY", "ВЗЯТЬ", () =>
            {
                // Relabels the whole row only if the choice was accepted; a refused one leaves the
                // old mark standing.
                if (choice.Choose(gun)) ShowCarried(carry, gun, ru);
            }, textSize: 26f);
            // A gun that isn't owned keeps its carry button in view, but it can't be pressed.
            carry[g].Interactable = owned;
        }
        // Keeps a stored value outside the table usable as an index: -1 becomes 0 and too large a
        // number becomes the last gun.
        int selected = Math.Clamp(e.Protected.GetInt(StoreKeys.WeaponSelected), 0, GunTemplates.Count - 1);
        ShowCarried(carry, selected, ru);
        int focus = selected;
        string asked = MenuStartPage.FocusFor(e, PageName);
        // The focus goes to the card named in the reopen request, but only if its gun is now
        // owned; otherwise it stays on the carried gun. Gun 0 is left out because requests are
        // made by buy buttons, which it lacks.
        for (int g = 1; g < carry.Length; g++)
            if (asked == CardName(g) && carry[g].Interactable) focus = g;
        page.Transition.firstSelected = carry[focus];
    }

    /// <summary>
    /// Names the card object and also serves as the focus key in the reopen request, so both uses
    /// must go through here to match.
    /// </summary>
    private static string CardName(int gun) => "Gun " + gun.ToString(CultureInfo.InvariantCulture);

    private static void ShowCarried(Button[] carry, int selected, bool ru) =>
        MenuProgression.MarkChosen(carry, selected, ru, ("✓ CARRIED", "✓ В РУКАХ"), ("CARRY", "ВЗЯТЬ"));

    /// <summary>
    /// One line of a card: the caption fills the left half of the row and the value the right half,
    /// each by moving one anchor of a full-size rectangle to the middle.
    /// </summary>
    private static void Figure(GameEngine e, UiStyle.Column rows, string name, string value)
    {
        var row = rows.Next(name, 36f, 4f);
        var left = UiStyle.Fill(e, row.Transform, "Name");
        left.AnchorMax = new Vector2(0.5f, 1f);
        UiStyle.Text(left, 24f, TextAlign.MiddleLeft, UiStyle.CaptionColour).Text = name;
        var right = UiStyle.Fill(e, row.Transform, "Value");
        right.AnchorMin = new Vector2(0.5f, 0f);
        UiStyle.Text(right, 26f, TextAlign.MiddleRight, UiStyle.TextColour).Text = value;
    }

    /// <summary>
    /// Keeps at most one decimal and puts the number of muzzle directions in front when there are
    /// several: 5 directions at damage 3 read "5×3", a single one at 12.5 reads "12.5".
    /// </summary>
    private static string Damage(GunSettings s)
    {
        string d = s.Damage.ToString("0.#", CultureInfo.InvariantCulture);
        return s.MuzzleYaws.Length > 1 ? s.MuzzleYaws.Length.ToString(CultureInfo.InvariantCulture) + "×" + d : d;
    }

    /// <summary>
    /// Any mode other than single or burst ends in the last arm, where more than one muzzle
    /// direction tells a spread gun from an automatic one.
    /// </summary>
    private static string Mode(GunSettings s, bool ru) => s.Mode switch
    {
        Gun.FireMode.Single => Lang.Pick(ru, "Single shot", "Одиночный"),
        Gun.FireMode.Burst => Lang.Pick(ru, "Burst of ", "Очередь по ") + s.BurstCount.ToString(CultureInfo.InvariantCulture),
        _ => s.MuzzleYaws.Length > 1 ? Lang.Pick(ru, "Pump, spread", "Помповое, дробь") : Lang.Pick(ru, "Automatic", "Автомат"),
    };

    /// <summary>
    /// BuyWeapon has a separate field for each slot. A slot outside 1 to 6 is ignored without an
    /// error, so one more gun for sale needs a new case here.
    /// </summary>
    private static void SetBuyButton(BuyWeapon shop, int slot, SceneObject button)
    {
        switch (slot)
        {
            case 1: shop.BuyButton1 = button; break;
            case 2: shop.BuyButton2 = button; break;
            case 3: shop.BuyButton3 = button; break;
            case 4: shop.BuyButton4 = button; break;
            case 5: shop.BuyButton5 = button; break;
            case 6: shop.BuyButton6 = button; break;
        }
    }
}
