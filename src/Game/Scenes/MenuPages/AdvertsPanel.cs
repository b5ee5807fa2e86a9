/*
 * Fills the adverts page with two cards, each with a watch button and a line for the result. Fill
 * puts two advert components on the hub object that MenuProgression.Begin returns; the buttons
 * start the adverts, and the components' events write the results. The coin event also refreshes
 * the balance. A start-page action opens this page and begins the coin advert at once.
 */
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
    /// <summary>
    /// Must equal the entry's name in MenuBuilder.EntryPages, the key under which the page is
    /// stored.
    /// </summary>
    public const string PageName = "Adverts";

    /// <summary>
    /// Runs once the page exists. The handlers below capture the cards, so the cards are made
    /// before the events are joined.
    /// </summary>
    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        // Gives the language flag, the object for this page's components and the action that
        // redraws the balance.
        var (ru, hub, refreshCoins) = MenuProgression.Begin(e, menu, PageName, page);
        var content = page.Content.Transform;

        var coinAds = hub.AddComponent<AdManagePlus5>();
        coinAds.sceneName = SceneNames.Menu;
        var crosshairAds = hub.AddComponent<AdManager>();

        var coinCard = Card(e, content, "Coin Advert", new Vector2(0f, 1f), Lang.Pick(ru, "Watch for coins", "Монеты за просмотр"), Lang.Pick(ru,
            "A six-second advert for one of our modes or guns.\nWatch it to the end for 4 to 8 coins.\nSkipping pays nothing.",
            "Шестисекундная реклама одного из наших режимов или оружия.\nДосмотрите до конца — от 4 до 8 монет.\nЗа пропуск монет нет."), 34f);
        var watch = UiStyle.Button(e, coinCard.Watch, "WATCH ▶", "СМОТРЕТЬ ▶", coinAds.ShowRewardedVideoPlus, UiStyle.ButtonKind.Primary);
        // Runs when the component reports a payment, not when the button is pressed. The event
        // brings the amount: 6 shows as "+" and the worded count.
        coinAds.Paid += coins =>
        {
            coinCard.Result.Text = "+" + MenuProgression.Coins(ru, coins);
            refreshCoins();
        };
        page.Transition.firstSelected = watch;

        var crosshairCard = Card(e, content, "Crosshair Advert", new Vector2(1f, 1f), Lang.Pick(ru, "Crosshair choices", "Выбор прицела"), Lang.Pick(ru,
            "Each crosshair choice closes the others.\nWatch an advert to open them all again\nuntil you leave the menu.",
            "Выбор прицела закрывает остальные.\nПосмотрите рекламу, чтобы открыть их снова\nдо выхода из меню."), 30f);
        UiStyle.Button(e, crosshairCard.Watch, "WATCH ▶", "СМОТРЕТЬ ▶", crosshairAds.ShowRewardedVideo);
        // Writes a message and leaves the coins alone, since this advert pays none.
        crosshairAds.Unlocked += () => crosshairCard.Result.Text = Lang.Pick(ru, "Crosshair choices open", "Выбор прицела открыт");

        // Begin has to run first, because the start page component is expected on the hub. The
        // page is opened before the advert starts, so the result line is in view afterwards.
        hub.GetComponent<MenuStartPage>()!.extras["Advert"] = () =>
        {
            menu.OpenPage(page.Root);
            coinAds.ShowRewardedVideoPlus();
        };
    }

    private readonly record struct AdvertCard(UIText Result, RectTransform Watch);

    // One advert card: title, what it gives, the line that tells what it gave, and the place of its watch button.
    private static AdvertCard Card(GameEngine e, Transform content, string name, Vector2 corner, string title, string about, float resultSize)
    {
        // The corner serves as both anchor and pivot: (0, 1) sets a card flush left, (1, 1) flush
        // right, with no sideways offset.
        var card = UiStyle.Slot(e, content, name, corner, corner, new Vector2(0f, -10f), new Vector2(660f, 500f));
        UiStyle.Panel(card, UiStyle.InsetColour, 0.08f).RaycastTarget = false;
        UiStyle.Text(UiStyle.Slot(e, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 60f)),
            40f, TextAlign.MiddleCenter, UiStyle.Gold).Text = title;
        UiStyle.Text(UiStyle.Slot(e, card.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 170f)),
            30f, TextAlign.UpperCenter, UiStyle.CaptionColour).Text = about;
        // Empty until an event fills it. It starts 130 above the bottom edge, clear of the button,
        // which ends at 30 + 92 = 122.
        var result = UiStyle.Text(UiStyle.Slot(e, card.Transform, "Result", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(600f, 60f)),
            resultSize, TextAlign.MiddleCenter, UiStyle.Gold);
        var watch = UiStyle.Slot(e, card.Transform, "Watch", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(460f, 92f));
        return new AdvertCard(result, watch);
    }
}
