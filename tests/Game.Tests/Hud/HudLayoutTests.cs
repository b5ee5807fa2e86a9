/*
 * Measures the HUD's rectangles in canvas units at seven window sizes and probes the stick areas
 * with raycasts. Each test sets the window size first and then runs frames, because the layout
 * follows the window only when the engine steps. Canvas y grows upwards from the bottom edge while
 * window y grows downwards, so a point has to be scaled and flipped before it goes to RaycastAt.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Hud;

/// <summary>
/// Where the HUD sits: on screen at phone, tablet and desktop shapes, its panels apart from each other and from
/// the sticks, and nothing of the playing HUD in the way of the sticks' presses.
/// </summary>
public class HudLayoutTests
{
    /// <summary>
    /// Each row is one run of both theories. The 16:9 and 4:3 shapes come at two sizes each, which
    /// tests another canvas scale with the same proportions.
    /// </summary>
    public static IEnumerable<object[]> Windows() => new[]
    {
        new object[] { 1920, 1080 }, // 16:9
        new object[] { 1440, 1080 }, // 4:3 tablet
        new object[] { 2400, 1080 }, // 20:9 phone
        new object[] { 1280, 720 },
        new object[] { 2520, 1080 }, // 21:9
        new object[] { 1080, 1080 }, // 1:1
        new object[] { 1280, 960 },  // 4:3 desktop
    };

    private static UIRectangle RectOf(Component c, Vector2 canvasSize) => c.GetComponent<RectTransform>()!.GetCanvasRect(canvasSize);

    /// <summary>
    /// Strict comparisons, so panels that only touch do not overlap: one ending at x = 100 and one
    /// starting at 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(UIRectangle a, UIRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Inclusive, unlike Overlap: a panel flush with the screen edge still counts as inside.
    /// </summary>
    private static bool Inside(UIRectangle inner, Vector2 size) =>
        inner.X >= 0f && inner.Y >= 0f && inner.X + inner.Width <= size.X && inner.Y + inner.Height <= size.Y;

    [Theory]
    [MemberData(nameof(Windows))]
    public void Panels_are_on_screen_apart_from_each_other_and_above_the_stick_areas(int width, int height)
    {
        using var w = new HudWorld(SceneNames.FSceneInfinity, sticks: true);
        w.Engine.Render.ScreenWidth = width;
        w.Engine.Render.ScreenHeight = height;
        w.Frames(1); // the layout follows the window
        var size = w.Hud.Canvas.SizeFor(width, height);
        var ui = w.Ui;

        // Most entries start from a text and climb to the panel that holds it; the score sits two
        // levels below the top bar. Keep the order, since the ammo panel is read as panels[3]
        // further down.
        var panels = new (string Name, UIRectangle Rect)[]
        {
            ("health", RectOf(ui.HowHealth!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("top bar", RectOf(ui.scoreUI!.Transform.Parent!.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("clock", RectOf(w.Hud.SurvivalTime.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("ammo", RectOf(ui.HowProjectileText!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("streak", RectOf(ui.streak!, size)),
        };
        for (int i = 0; i < panels.Length; i++)
        {
            Assert.True(Inside(panels[i].Rect, size), $"{panels[i].Name} leaves the screen");
            // Starting at i + 1 compares each pair once and no panel with itself: ten pairs for
            // the five panels.
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(Overlap(panels[i].Rect, panels[j].Rect), $"{panels[i].Name} overlaps {panels[j].Name}");
        }

        var move = RectOf(w.Sticks.Movement, size);
        var aim = RectOf(w.Sticks.Aim, size);
        var aimBase = RectOf(w.Sticks.Aim.Background!, size);
        foreach (var (name, rect) in panels)
        {
            if (name == "ammo") continue; // sits over the aim stick's area by design, above its base
            Assert.False(Overlap(rect, move), $"{name} is over the movement stick");
            Assert.False(Overlap(rect, aim), $"{name} is over the aim stick");
        }
        Assert.False(Overlap(panels[3].Rect, aimBase));
        // Asks for more than no overlap: the ammo panel's lower edge must lie above the top of the
        // stick's base, not beside it.
        Assert.True(panels[3].Rect.Y > aimBase.Y + aimBase.Height);

        // The banner: wholly above the screen while hidden, wholly on it when shown.
        var banner = ui.newWaveBanner!;
        // Placed by hand with no frame run before measuring, so the banner's own slide cannot move
        // it in between.
        banner.AnchoredPosition = new Vector2(0f, ui.bannerHiddenY);
        Assert.True(banner.GetCanvasRect(size).Y >= size.Y);
        banner.AnchoredPosition = new Vector2(0f, ui.bannerShownY);
        var shown = banner.GetCanvasRect(size);
        Assert.True(Inside(shown, size));
        // Shown, it keeps to the upper third: the player (screen centre, a little low) stays in sight.
        Assert.True(shown.Y >= size.Y * 2f / 3f, $"the banner reaches down to {shown.Y / size.Y:P0} of the height");

        ui.gameOverUI!.SetActive(true);
        Assert.True(Inside(RectOf(ui.gameOverUI.GetComponent<RectTransform>()!, size), size));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_playing_HUD_lets_every_press_through_to_the_sticks_and_the_game_over_panel_takes_them(int width, int height)
    {
        using var w = new HudWorld(sticks: true);
        w.Engine.Render.ScreenWidth = width;
        w.Engine.Render.ScreenHeight = height;
        w.Frames(10); // the banner is in
        var events = w.Engine.UIEvents;

        foreach (var stick in new[] { w.Sticks.Movement, w.Sticks.Aim })
        {
            var canvas = stick.GetComponentInParent<Canvas>()!;
            float s = canvas.ScaleFor(width, height);
            var area = RectOf(stick, canvas.SizeFor(width, height));
            // An 11 by 11 grid for each stick. The fractions run from 0.02 to 0.02 + 0.096 * 10 =
            // 0.98, which keeps the points just within the area's edges.
            for (int i = 0; i <= 10; i++)
            for (int j = 0; j <= 10; j++)
            {
                var p = new Vector2(area.X + area.Width * (0.02f + 0.096f * i), area.Y + area.Height * (0.02f + 0.096f * j));
                // From canvas units to window pixels: times the scale, then y flipped. At scale 1
                // and height 1080, a canvas y of 100 becomes 980.
                var hit = events.RaycastAt(new Vector2(p.X * s, height - p.Y * s));
                Assert.NotNull(hit);
                // The hit may be a child of the stick, such as its background, so the stick is
                // looked for among the parents.
                Assert.Same(stick, hit!.GetComponentInParent<OnScreenStick>());
            }
        }

        // Window and event system stay the same, so it is the death alone that makes the panel's
        // button take the press.
        w.KillPlayer();
        w.Frames(1);
        var button = w.Hud.RestartButton.GetComponent<RectTransform>()!;
        Assert.Same(w.Hud.RestartButton.SceneObject, events.RaycastAt(w.WindowCentre(button)));
    }
}
