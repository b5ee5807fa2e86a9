using TileArena.Engine;
using TileArena.Game.Flow;

namespace TileArena.Game.Progression;

/// <summary>
/// Opens the menu page named in <see cref="DeviceServices.StartPage"/> in the menu's first frame (a page a purchase
/// reloaded the menu from, or the host's --page option), then forgets the name. An unknown name is logged once.
/// </summary>
public sealed class MenuStartPage : Component
{
    public MenuManager? menu;
    public readonly Dictionary<string, SceneObject> pages = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Named things other than pages the start option can open (the platform screens, an advert).</summary>
    public readonly Dictionary<string, Action> extras = new(StringComparer.OrdinalIgnoreCase);

    // In the first frame rather than at start, so the pages' own components have started (the coin advert is ready).
    protected override void Update()
    {
        Enabled = false;
        string name = Engine.Services.StartPage;
        if (string.IsNullOrEmpty(name)) return;
        Engine.Services.StartPage = "";
        Engine.Services.StartFocus = "";
        if (pages.TryGetValue(name, out var page) && menu != null) menu.OpenPage(page);
        else if (extras.TryGetValue(name, out var open)) open();
        else Log.Warning($"Menu: there is no page '{name}' to open; showing the main page.");
    }

    /// <summary>Asks the next menu start to open <paramref name="page"/> again, focused on <paramref name="focus"/> when given.</summary>
    public static void Reopen(GameEngine engine, string page, string focus = "")
    {
        engine.Services.StartPage = page;
        engine.Services.StartFocus = focus;
    }

    /// <summary>Forgets a reopen asked for (the purchase it was for did not happen).</summary>
    public static void Forget(GameEngine engine)
    {
        engine.Services.StartPage = "";
        engine.Services.StartFocus = "";
    }

    /// <summary>The focus asked for with the reopening of <paramref name="page"/>, or "".</summary>
    public static string FocusFor(GameEngine engine, string page) =>
        string.Equals(engine.Services.StartPage, page, StringComparison.OrdinalIgnoreCase) ? engine.Services.StartFocus : "";
}
