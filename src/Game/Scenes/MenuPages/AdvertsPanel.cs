using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The free-coins page: watch a short advert (the game's own, for one of its modes or guns) to the end for 4 to 8
/// coins (skipping pays nothing), and a second advert that unlocks the crosshair choices again until the menu is left.
/// </summary>
public static class AdvertsPanel
{
    public const string PageName = "Adverts";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        bool ru = MenuProgression.Russian(e);
        MenuProgression.Register(e, menu, PageName, page);
        var hub = MenuProgression.Hub(e, menu);
        var refreshCoins = MenuProgression.CoinBadge(e, page);
        var content = page.Content.Transform;

        var coinAds = hub.AddComponent<AdManagePlus5>();
        coinAds.sceneName = SceneNames.Menu;
        var crosshairAds = hub.AddComponent<AdManager>();

        var card = UiStyle.Slot(e, content, "Coin Advert", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(660f, 500f));
        UiStyle.Panel(card, UiStyle.InsetColour, 0.08f).RaycastTarget = false;
        UiStyle.Text(UiStyle.Slot(e, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 60f)),
            40f, TextAlign.MiddleCenter, UiStyle.Gold).Text = Lang.Pick(ru, "Watch for coins", "Монеты за просмотр");
        UiStyle.Text(UiStyle.Slot(e, card.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 170f)),
            30f, TextAlign.UpperCenter, UiStyle.CaptionColour).Text = Lang.Pick(ru,
            "A six-second advert for one of our modes or guns.\nWatch it to the end for 4 to 8 coins.\nSkipping pays nothing.",
            "Шестисекундная реклама одного из наших режимов или оружия.\nДосмотрите до конца — от 4 до 8 монет.\nЗа пропуск монет нет.");
        var result = UiStyle.Text(UiStyle.Slot(e, card.Transform, "Result", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(600f, 60f)),
            34f, TextAlign.MiddleCenter, UiStyle.Gold);
        var watchRect = UiStyle.Slot(e, card.Transform, "Watch", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(460f, 92f));
        var watch = UiStyle.Button(e, watchRect, "WATCH ▶", "СМОТРЕТЬ ▶", coinAds.ShowRewardedVideoPlus, UiStyle.ButtonKind.Primary);
        coinAds.Paid += coins =>
        {
            result.Text = "+" + MenuProgression.Coins(ru, coins);
            refreshCoins();
        };
        page.Transition.firstSelected = watch;

        var second = UiStyle.Slot(e, content, "Crosshair Advert", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(660f, 500f));
        UiStyle.Panel(second, UiStyle.InsetColour, 0.08f).RaycastTarget = false;
        UiStyle.Text(UiStyle.Slot(e, second.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 60f)),
            40f, TextAlign.MiddleCenter, UiStyle.Gold).Text = Lang.Pick(ru, "Crosshair choices", "Выбор прицела");
        UiStyle.Text(UiStyle.Slot(e, second.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 170f)),
            30f, TextAlign.UpperCenter, UiStyle.CaptionColour).Text = Lang.Pick(ru,
            "Each crosshair choice closes the others.\nWatch an advert to open them all again\nuntil you leave the menu.",
            "Выбор прицела закрывает остальные.\nПосмотрите рекламу, чтобы открыть их снова\nдо выхода из меню.");
        var unlocked = UiStyle.Text(UiStyle.Slot(e, second.Transform, "Result", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(600f, 60f)),
            30f, TextAlign.MiddleCenter, UiStyle.Gold);
        var crossRect = UiStyle.Slot(e, second.Transform, "Watch", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(460f, 92f));
        UiStyle.Button(e, crossRect, "WATCH ▶", "СМОТРЕТЬ ▶", crosshairAds.ShowRewardedVideo);
        crosshairAds.Unlocked += () => unlocked.Text = Lang.Pick(ru, "Crosshair choices open", "Выбор прицела открыт");

        hub.GetComponent<MenuStartPage>()!.extras["Advert"] = () =>
        {
            menu.OpenPage(page.Root);
            coinAds.ShowRewardedVideoPlus();
        };
    }
}
