using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Progression;
using TileArena.Game.Services;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// What the progression pages of the menu share: one always-active object carrying the game-services wrapper (it
/// signs in when the menu starts and unlocks the menu's mode achievements), the start-page opener, and the
/// page components that must run while their page is closed (missions, statistics, characters, gun skins).
/// </summary>
public static class MenuProgression
{
    public const string ObjectName = "Progression";

    /// <summary>The shared object of this menu scene (made on first use).</summary>
    public static SceneObject Hub(GameEngine e, MenuManager menu)
    {
        var existing = e.Find(ObjectName);
        if (existing != null && existing.GetComponent<PlayGames>() != null) return existing;
        var obj = e.CreateObject(ObjectName);
        obj.AddComponent<PlayGames>();
        obj.AddComponent<MenuStartPage>().menu = menu;
        return obj;
    }

    /// <summary>What every progression page starts with: its language, the shared object and its coin badge.</summary>
    public readonly record struct PageStart(bool Russian, SceneObject Hub, Action RefreshCoins);

    /// <summary>
    /// Starts a progression page: registers it under <paramref name="name"/> for the start-page option, widens its
    /// panel to <paramref name="size"/> when given, and puts the coin balance in its corner when <paramref name="coins"/>.
    /// </summary>
    public static PageStart Begin(GameEngine e, MenuManager menu, string name, UiStyle.PagePanel page, Vector2? size = null, bool coins = true)
    {
        if (size is { } s) Widen(page, s);
        Register(e, menu, name, page);
        var hub = Hub(e, menu);
        return new PageStart(Lang.IsRussian(e.Settings), hub, coins ? CoinBadge(e, page) : static () => { });
    }

    public static PlayGames PlayGames(GameEngine e, MenuManager menu) => Hub(e, menu).GetComponent<PlayGames>()!;

    /// <summary>Registers a page under its name for the start-page option and returns it.</summary>
    public static void Register(GameEngine e, MenuManager menu, string name, UiStyle.PagePanel page) =>
        Hub(e, menu).GetComponent<MenuStartPage>()!.pages[name] = page.Root;

    /// <summary>Makes the page's panel larger (the progression pages need more room than the default panel).</summary>
    public static void Widen(UiStyle.PagePanel page, Vector2 size)
    {
        var panel = page.Root.Transform.Find("Panel")?.SceneObject.GetComponent<RectTransform>();
        if (panel != null) panel.SizeDelta = size;
    }

    /// <summary>The coin balance in the page's upper right corner; call the returned refresher after a change.</summary>
    public static Action CoinBadge(GameEngine e, UiStyle.PagePanel page)
    {
        var panel = page.Root.Transform.Find("Panel") ?? page.Root.Transform;
        var badge = UiStyle.Slot(e, panel, "Coin Badge", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(280f, 76f));
        UiStyle.Panel(badge, UiStyle.InsetColour, 0.4f).RaycastTarget = false;
        var dot = UiStyle.Slot(e, badge.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(46f, 46f));
        UiStyle.Panel(dot, UiStyle.Gold, 0.5f).RaycastTarget = false;
        UiStyle.Text(UiStyle.Fill(e, dot.Transform, "Sign"), 28f, TextAlign.MiddleCenter, UiStyle.DarkText).Text = "$";
        var text = UiStyle.Text(UiStyle.Fill(e, badge.Transform, "Value", 70f, 0f, 20f, 0f), 40f, TextAlign.MiddleRight, UiStyle.TextColour);
        var store = e.Protected;
        void Refresh() => text.Text = CoinWallet.Balance(store).ToString(CultureInfo.InvariantCulture);
        Refresh();
        return Refresh;
    }

    /// <summary>
    /// Marks the chosen one of a row of buttons: its label reads <paramref name="chosen"/> ("✓ CARRIED"), the others
    /// <paramref name="other"/> ("CARRY"), in the language shown now and in both for a later language change.
    /// </summary>
    public static void MarkChosen(Button[] buttons, int which, bool ru, (string En, string Ru) chosen, (string En, string Ru) other)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].Label is not { } label) continue;
            var (en, rus) = i == which ? chosen : other;
            var lan = label.GetComponent<Settings.itemLan>();
            if (lan != null) { lan.TextEng = en; lan.TextRus = rus; }
            label.Text = Lang.Pick(ru, en, rus);
        }
    }

    public static string Coins(bool ru, int n)
    {
        string v = n.ToString(CultureInfo.InvariantCulture);
        return ru ? v + " " + RussianCoins(n) : v + (n == 1 ? " coin" : " coins");
    }

    private static string RussianCoins(int n)
    {
        int t = Math.Abs(n) % 100, u = t % 10;
        if (t is >= 11 and <= 14) return "монет";
        return u == 1 ? "монета" : u is >= 2 and <= 4 ? "монеты" : "монет";
    }
}
