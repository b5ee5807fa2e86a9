using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Scenes.MenuPages;

namespace TileArena.Game.Services;

/// <summary>
/// The local platform's leaderboard or achievement screen, drawn over the game: a window with the page and a Close
/// button (Escape or the pad's east button close it too). Only one is open at a time.
/// </summary>
public sealed class ServicesScreen : Component
{
    public const int SortOrder = 800;

    public bool achievements;
    private SceneObject? returnFocus;
    public Button? CloseButton { get; private set; }
    public ServicesPage? Page { get; private set; }

    public static ServicesScreen Open(GameEngine e, bool achievements)
    {
        var open = e.FindObjectOfType<ServicesScreen>();
        if (open != null) open.Close();
        bool ru = Lang.IsRussian(e.Settings);
        var canvas = UiParts.Overlay(e, achievements ? "Achievements Screen" : "Leaderboards Screen", SortOrder);
        var screen = canvas.SceneObject.AddComponent<ServicesScreen>();
        screen.achievements = achievements;
        screen.returnFocus = e.UIEvents.Selected;
        UiParts.Image(UiParts.Fill(e, canvas.Transform, "Shade"), new ColorRgba(0f, 0f, 0f, 0.7f), catchesPointer: true);
        var window = UiParts.Rect(e, canvas.Transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 960f));
        UiParts.Image(window, UiParts.PanelColor with { A = 1f }, 0.04f, catchesPointer: true);
        UiParts.Label(e, window.Transform, "Title", achievements ? Lang.Pick(ru, "Achievements", "Достижения") : Lang.Pick(ru, "Leaderboards", "Таблицы лидеров"),
            60f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 90f), color: UiParts.Accent);
        UiParts.Label(e, window.Transform, "Platform", Lang.Pick(ru, "TileArena local services", "Локальные сервисы TileArena"), 26f,
            new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(500f, 40f), TextAlign.MiddleLeft, UiParts.DimText);
        var area = UiParts.Fill(e, window.Transform, "Content", 60, 130, 60, 120);
        screen.Page = ServicesPage.Build(e, area, achievements);
        screen.CloseButton = UiParts.Button(e, window.Transform, "Close", Lang.Pick(ru, "Close", "Закрыть"), new Vector2(0.5f, 0f), new Vector2(0f, 25f),
            new Vector2(360f, 86f), screen.Close);
        screen.CloseButton.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        (screen.Page.FirstButton ?? screen.CloseButton).Select();
        ModalCancel.Hold(canvas.SceneObject, screen.Close);
        return screen;
    }

    public void Close()
    {
        if (IsDestroyed) return;
        // A sign-out or sign-in made on this screen shows on the pages under it (and their platform-screen buttons).
        var pages = new List<ServicesPage>(2);
        Engine.FindObjectsOfType(pages);
        ServicesPage? under = null;
        foreach (var p in pages)
        {
            if (p == Page || p.IsDestroyed || !p.IsActiveAndEnabled) continue;
            p.Rebuild();
            under ??= p;
        }
        // The focus goes back to the button that opened the screen (or to the page under it, once that button is
        // greyed out by a sign-out).
        bool back = returnFocus != null && !returnFocus.IsDestroyed && returnFocus.ActiveInHierarchy && !returnFocus.Transform.IsChildOf(Transform);
        if (back && returnFocus!.GetComponent<Selectable>() is { IsNavigable: false } && under?.FirstButton != null) under.FirstButton.Select();
        else if (back) Engine.UIEvents.Selected = returnFocus;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }
}
