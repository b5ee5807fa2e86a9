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
/// signs in when the menu starts and unlocks the mode achievements for the menu), the start-page opener, and the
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
        var playGames = obj.AddComponent<PlayGames>();
        obj.AddComponent<MenuStartPage>().menu = menu;
        menu.unlockAchievement ??= playGames.UnlockAchievement;
        return obj;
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

    public static bool Russian(GameEngine e) => Lang.IsRussian(e.Settings);
}
