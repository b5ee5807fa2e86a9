/*
 * Builds the skins page: gun looks on the left, the random skin purchase and the characters on the
 * right. The parts work through components on the shared hub object, which Fill creates and then
 * gives the buttons they act on. The obtainable gun skins share one numbering, used alike for
 * ownership, the locked tiles and the component arrays. Gun looks and worn characters change in
 * place, as does a character purchase, while a random skin purchase counts on the menu being
 * reloaded on this page.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Progression;
using TileArena.Game.Services;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The skins page. Left: the seven guns, each with its icon and four looks (its own, skin 1 free, skins 2 and 3 to
/// collect: their buttons appear once obtained). Right: the random skin purchase and the four characters, each with a
/// drawn figure (tap it for a random colour), its price or "owned", a buy button and the button that wears it.
/// </summary>
public static class SkinsPanel
{
    public const string PageName = "Skins";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        var (ru, hub, refreshCoins) = MenuProgression.Begin(e, menu, PageName, page, new Vector2(1780f, 1000f));
        var playGames = hub.GetComponent<PlayGames>();

        var setter = hub.AddComponent<SetScinGun>();
        var saved = hub.AddComponent<SaveActivateScinButton>();
        var random = hub.AddComponent<RandomBuyScins>();
        random.sceneName = SceneNames.Menu;
        random.playGames = playGames;

        // ---- gun looks ----
        var guns = UiStyle.Slot(e, page.Content.Transform, "Gun Skins", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(1060f, 700f));
        // One gold frame per gun row; it is moved to the chosen look instead of being made anew.
        var chosenMarks = new RectTransform[GunSkins.GunCount];
        // Indexed by skin button number, not by row. An entry stays null for a skin already owned
        // when the page is built.
        var lockedTiles = new SceneObject?[StoreKeys.SkinCount];
        Button? first = null;
        for (int pos = 0; pos < GunSkins.GunCount; pos++)
        {
            // The handlers need copies of the row and, below, of the look, since both loop
            // variables have moved on by the time of a click.
            int position = pos;
            // Rows are 92 high in steps of 99, so row 6 ends at 686 inside the 700 of the column.
            var row = UiStyle.Slot(e, guns.Transform, "Gun " + pos, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -pos * 99f), new Vector2(1060f, 92f));
            UiStyle.Panel(row, UiStyle.InsetColour, 0.2f).RaycastTarget = false;
            var iconBox = UiStyle.Slot(e, row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(150f, 80f));
            // The icon needs the gun's own index, which GunAt gives for a row; the names, skins
            // and stored choices below are asked for by row position.
            var icon = GunIcon.Build(e, iconBox.Transform, GunSkins.GunAt(pos), 4f);
            setter.Guns[pos] = icon.SceneObject;
            UiStyle.Text(UiStyle.Slot(e, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(168f, 0f), new Vector2(190f, 80f)),
                28f, TextAlign.MiddleLeft, UiStyle.Gold).Text = GunSkins.GunName(pos, ru);

            // Made before the look buttons so that it lies under them. At 164 by 84 against their
            // 160 by 76, it shows as a rim of 2 at the sides and 4 above and below.
            var mark = UiStyle.Slot(e, row.Transform, "Chosen", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(164f, 84f));
            UiStyle.Panel(mark, UiStyle.Gold, 0.25f).RaycastTarget = false;
            chosenMarks[pos] = mark;

            // The upper bound is inclusive because 0 stands for the gun's own look and the skins
            // count from 1.
            for (int skin = 0; skin <= GunSkins.SkinsPerGun; skin++)
            {
                int k = skin;
                float x = 370f + skin * 172f;
                // Negative for a look that doesn't have to be obtained; such a look gets no locked
                // tile and its button stays visible.
                int button = GunSkins.ButtonOf(pos, skin);
                if (button >= 0 && !SaveActivateScinButton.Owned(e.Protected, button))
                {
                    // What shows while the skin is not obtained: a locked tile under where its button appears.
                    var locked = UiStyle.Slot(e, row.Transform, "Locked " + skin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x + 2f, 0f), new Vector2(156f, 72f));
                    UiStyle.Panel(locked, new ColorRgba(0.08f, 0.09f, 0.12f, 0.9f), 0.25f).RaycastTarget = false;
                    lockedTiles[button] = locked.SceneObject;
                    UiStyle.Text(UiStyle.Fill(e, locked.Transform, "Text"), 24f, TextAlign.MiddleCenter, UiStyle.CaptionColour).Text = Lang.Pick(ru, "? random", "? случайный");
                }
                var rect = UiStyle.Slot(e, row.Transform, "Skin " + skin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(160f, 76f));
                var b = UiStyle.BareButton(rect, () =>
                {
                    if (k == 0) setter.OwnLook(position);
                    else Choose(setter, position, k);
                    // The frame follows what the setter reports, not the look pressed, so it can't
                    // show a choice the setter didn't take.
                    Mark(chosenMarks[position], setter.Chosen(position));
                });
                // Keeps the first button made, the plain look of the top row, for the initial
                // focus.
                first ??= b;
                var swatch = UiStyle.Slot(e, rect.Transform, "Swatch", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(32f, 32f));
                // Look 0 has no skin entry and gets a fixed grey; for the others For must find
                // one, or the colour access throws.
                var swatchImage = UiStyle.Panel(swatch, k == 0 ? new ColorRgba(0.4f, 0.4f, 0.45f) : GunSkins.For(pos, k)!.Color, 0.5f);
                swatchImage.RaycastTarget = false;
                var name = k == 0 ? Lang.Pick(ru, "Plain", "Базовый") : Lang.Pick(ru, GunSkins.Names[GunSkins.MaterialIndex(pos, k)].En, GunSkins.Names[GunSkins.MaterialIndex(pos, k)].Ru);
                b.Label = UiStyle.Text(UiStyle.Fill(e, rect.Transform, "Label", 46f, 2f, 4f, 2f), 24f, TextAlign.MiddleLeft);
                b.Label.Text = name;
                // The same button goes to the skin's own component, the random purchase and the
                // saved-skin component under one number. It starts hidden, and since the last two
                // sit on the hub and not on the button, they can still reach it to show it.
                if (button >= 0)
                {
                    AddScin(rect.SceneObject, button, playGames);
                    random.Scins[button] = rect.SceneObject;
                    saved.ThisButton[button] = rect.SceneObject;
                    rect.SceneObject.SetActive(false);
                }
            }
            // Places the frame on the saved look; until this call it stands at the row's left
            // edge.
            Mark(mark, GunSkins.Stored(e.Protected, pos));
        }
        page.Transition.firstSelected = first;

        // ---- random skin ----
        var side = UiStyle.Slot(e, page.Content.Transform, "Side", new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(580f, 700f));
        var buyCard = UiStyle.Slot(e, side.Transform, "Random Skin", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(580f, 200f));
        UiStyle.Panel(buyCard, UiStyle.InsetColour, 0.1f).RaycastTarget = false;
        UiStyle.Text(UiStyle.Slot(e, buyCard.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(540f, 48f)),
            32f, TextAlign.MiddleCenter, UiStyle.Gold).Text = Lang.Pick(ru, "Random skin", "Случайный скин");
        // Counted once while the page is built. The 14 in the texts below is written out, so it
        // has to change together with StoreKeys.SkinCount.
        int owned = 0;
        for (int i = 0; i < StoreKeys.SkinCount; i++) if (SaveActivateScinButton.Owned(e.Protected, i)) owned++;
        UiStyle.Text(UiStyle.Slot(e, buyCard.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(540f, 40f)),
            24f, TextAlign.MiddleCenter, UiStyle.CaptionColour).Text = Lang.Pick(ru,
            "One of 14 skins; one you own can come again. Collected: ", "Один из 14 скинов, может выпасть и уже имеющийся. Собрано: ")
            + owned.ToString(CultureInfo.InvariantCulture) + "/14";
        var buyRect = UiStyle.Slot(e, buyCard.Transform, "Buy", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(420f, 84f));
        var buy = UiStyle.Button(e, buyRect, "", "", () =>
        {
            // Asks for this page again before buying, so that the request is there when the menu
            // reloads; the line after the purchase clears it if no skin was drawn.
            MenuStartPage.Reopen(e, PageName);
            // Compared with the balance after the call to tell whether this press was paid for, as
            // a skin number of 0 or more alone doesn't prove that. A repeat of an owned skin has
            // no locked tile, and the null check lets it pass.
            int before = CoinWallet.Balance(e.Protected);
            random.OnBuyScin();
            if (random.ActiveScins < 0) e.Services.StartPage = "";
            // The drawn skin shows for a second before the menu reloads; its locked tile goes at once, or its
            // "? random" text shows through the new button.
            else if (CoinWallet.Balance(e.Protected) < before) lockedTiles[random.ActiveScins]?.SetActive(false);
            refreshCoins();
        }, UiStyle.ButtonKind.Primary, 32f);
        var buyLan = buy.Label!.GetComponent<Settings.itemLan>();
        // The button was made with empty texts, so both languages are stored here for a later
        // switch; the label itself is then set for the language shown now.
        if (buyLan != null) { buyLan.TextEng = "BUY FOR 50 COINS"; buyLan.TextRus = "КУПИТЬ ЗА 50 МОНЕТ"; }
        buy.Label.Text = Lang.Pick(ru, "BUY FOR 50 COINS", "КУПИТЬ ЗА 50 МОНЕТ");
        random.BuyScinButton = buy.Label;

        // ---- characters ----
        var selector = hub.AddComponent<SelectPlayer>();
        var wear = new Button[SelectPlayer.MaxCharacters];
        for (int id = 0; id < SelectPlayer.MaxCharacters; id++)
        {
            int who = id;
            var look = CharacterLooks.For(id);
            // A grid of two columns that starts below the 200-high purchase card: id 3 goes to
            // column 1, row 1, at x = 294 and y = -214 - 246 = -460.
            var card = UiStyle.Slot(e, side.Transform, "Character " + id, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2((id % 2) * 294f, -214f - (id / 2) * 246f), new Vector2(286f, 236f));
            UiStyle.Panel(card, UiStyle.InsetColour, 0.1f).RaycastTarget = false;
            var portrait = UiStyle.Slot(e, card.Transform, "Portrait", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(110f, 140f));
            Figure(e, portrait, look);
            UiStyle.Text(UiStyle.Slot(e, card.Transform, "Name", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -14f), new Vector2(150f, 44f)),
                28f, TextAlign.MiddleRight, UiStyle.Gold).Text = Lang.Pick(ru, look.En, look.Ru);
            var price = UiStyle.Text(UiStyle.Slot(e, card.Transform, "Price", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -60f), new Vector2(150f, 40f)),
                24f, TextAlign.MiddleRight, UiStyle.CaptionColour);
            // Set at build time; the buy handler below rewrites it after a purchase.
            price.Text = id == 0 ? Lang.Pick(ru, "Free", "Бесплатно") : SelectPlayer.Owns(e.Settings, id) ? Lang.Pick(ru, "Owned", "Куплен")
                : MenuProgression.Coins(ru, selector.Cost_Player[id]);
            var wearRect = UiStyle.Slot(e, card.Transform, "Wear", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(266f, 66f));
            wear[id] = UiStyle.Button(e, wearRect, "WEAR", "НАДЕТЬ", () =>
            {
                if (selector.Wear(who)) ShowWorn(wear, who, ru);
            }, textSize: 26f);
            // Until the character is owned its buy button stands where the wear button is.
            wearRect.SceneObject.SetActive(id == 0 || SelectPlayer.Owns(e.Settings, id));
            if (id > 0)
            {
                // The buy button covers the wear button until the character is owned (the selector hides it then).
                var buyChar = UiStyle.Slot(e, card.Transform, "Buy", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(266f, 66f));
                // No reload follows here, so the handler itself brings the card up to date: price
                // text, coin badge and wear button. The focus moves to the wear button because the
                // buy button that held it goes away.
                var b = UiStyle.Button(e, buyChar, "BUY", "КУПИТЬ", () =>
                {
                    if (selector.BuyCharacter(who))
                    {
                        price.Text = Lang.Pick(ru, "Owned", "Куплен");
                        refreshCoins();
                        wear[who].SceneObject.SetActive(true);
                        wear[who].Select();
                    }
                }, UiStyle.ButtonKind.Primary, 26f);
                // The starting state from the present balance; the PriceGate on the button gets
                // the same price.
                b.Interactable = CoinWallet.CanAfford(e.Protected, selector.Cost_Player[id]);
                buyChar.SceneObject.AddComponent<PriceGate>().price = selector.Cost_Player[id];
                // Gives the selector the button to hide once the character is owned. This page
                // sets no entry for character 0, which is free and has no buy button.
                selector.Select_Player[id] = buyChar.SceneObject;
            }
        }
        ShowWorn(wear, SelectPlayer.Worn(e), ru);
    }

    /// <summary>
    /// Passes the setter the look along with a text built from the gun's key: look 2 gives "Scin2"
    /// for the first row, and for other rows the row's key followed by "Scin2".
    /// </summary>
    private static void Choose(SetScinGun setter, int position, int skin)
    {
        string log = position == 0 ? "Scin" : StoreKeys.GunSkinKeys[position] + "Scin";
        setter.Choose(position, skin, log + skin.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Uses the same start of 370 and step of 172 as the look buttons, less the 2 of the rim: look
    /// 2 is at 714, the frame at 712. Both places must change together.
    /// </summary>
    private static void Mark(RectTransform mark, int skin) =>
        mark.AnchoredPosition = new Vector2(370f - 2f + skin * 172f, 0f);

    private static void ShowWorn(Button[] wear, int worn, bool ru) =>
        MenuProgression.MarkChosen(wear, worn, ru, ("✓ WORN", "✓ НАДЕТ"), ("WEAR", "НАДЕТЬ"));

    /// <summary>A character drawn front-on: body, belt, head, headgear and visor; tapping it paints the body a random colour.</summary>
    private static void Figure(GameEngine e, RectTransform box, CharacterLooks.Look look)
    {
        UiStyle.Panel(box, new ColorRgba(0.2f, 0.22f, 0.28f, 0.9f), 0.12f).RaycastTarget = false;
        // The build factor widens the body and the belt; the head and headgear keep their size.
        float w = 64f * look.Build;
        var body = UiStyle.Slot(e, box.Transform, "Body", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(w, 78f));
        // The one panel of the figure whose RaycastTarget isn't turned off. The parts drawn over
        // it have theirs off, so a tap on the belt still reaches the body's button.
        UiStyle.Panel(body, look.Suit, 0.4f);
        var paint = body.SceneObject.AddComponent<RandomColor>();
        var tap = body.SceneObject.AddComponent<Button>();
        tap.OnClick.AddListener(paint.Tap);
        // Anchored at 35% of the body's height, about 27 of 78 from its lower edge.
        var belt = UiStyle.Slot(e, body.Transform, "Belt", new Vector2(0.5f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, 9f));
        UiStyle.Panel(belt, look.SuitDark, 0f).RaycastTarget = false;
        var head = UiStyle.Slot(e, box.Transform, "Head", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(44f, 44f));
        UiStyle.Panel(head, look.Skin, 0.5f).RaycastTarget = false;
        var gearSize = look.Gear switch
        {
            CharacterLooks.Headgear.Helmet => new Vector2(52f, 28f),
            CharacterLooks.Headgear.Cap => new Vector2(56f, 16f),
            CharacterLooks.Headgear.Hood => new Vector2(56f, 52f),
            _ => new Vector2(46f, 20f),
        };
        // The hood starts lower and is taller than the other headgear: it spans 80 to 132 and so
        // encloses the head at 84 to 128, while a helmet covers 112 to 140.
        float gearY = look.Gear == CharacterLooks.Headgear.Hood ? 80f : 112f;
        var gear = UiStyle.Slot(e, box.Transform, "Headgear", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, gearY), gearSize);
        UiStyle.Panel(gear, look.Head, look.Gear == CharacterLooks.Headgear.Cap ? 0.2f : 0.5f).RaycastTarget = false;
        if (look.Gear == CharacterLooks.Headgear.Hood)
        {
            // The face shows through the hood.
            var face = UiStyle.Slot(e, box.Transform, "Face", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(34f, 34f));
            UiStyle.Panel(face, look.Skin, 0.5f).RaycastTarget = false;
        }
        // Made last so that it lies over the face, which would otherwise hide it under a hood.
        var visor = UiStyle.Slot(e, box.Transform, "Visor", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 102f), new Vector2(36f, 10f));
        UiStyle.Panel(visor, look.Visor, 0.5f).RaycastTarget = false;
    }

    /// <summary>
    /// Attaches the component type that belongs to a skin number, as each skin has a class of its
    /// own. Numbers run from 0 to 13; the last arm takes 13 and anything else, so a further skin
    /// needs its own arm or it would get Scin13.
    /// </summary>
    private static void AddScin(SceneObject obj, int n, PlayGames? playGames)
    {
        ScinBase c = n switch
        {
            0 => obj.AddComponent<Scin>(), 1 => obj.AddComponent<Scin1>(), 2 => obj.AddComponent<Scin2>(), 3 => obj.AddComponent<Scin3>(),
            4 => obj.AddComponent<Scin4>(), 5 => obj.AddComponent<Scin5>(), 6 => obj.AddComponent<Scin6>(), 7 => obj.AddComponent<Scin7>(),
            8 => obj.AddComponent<Scin8>(), 9 => obj.AddComponent<Scin9>(), 10 => obj.AddComponent<Scin10>(), 11 => obj.AddComponent<Scin11>(),
            12 => obj.AddComponent<Scin12>(), _ => obj.AddComponent<Scin13>(),
        };
        c.playGames = playGames;
        c.ThisButton = obj;
    }
}
