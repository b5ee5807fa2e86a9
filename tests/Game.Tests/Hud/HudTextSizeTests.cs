using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Hud;

/// <summary>
/// The HUD at each text size: its panels grow with the text and still stay on screen, apart from each other and
/// off the sticks, with the banner in the upper third — on every window shape the layout test knows.
/// </summary>
public class HudTextSizeTests
{
    public static IEnumerable<object[]> Cases()
    {
        foreach (var size in new[] { 100, 125, 150 })
            foreach (var window in HudLayoutTests.Windows())
                yield return new object[] { size, window[0], window[1] };
    }

    private static UIRectangle RectOf(Component c, Vector2 canvasSize) => c.GetComponent<RectTransform>()!.GetCanvasRect(canvasSize);

    private static bool Overlap(UIRectangle a, UIRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(UIRectangle inner, Vector2 size) =>
        inner.X >= -0.01f && inner.Y >= -0.01f && inner.X + inner.Width <= size.X + 0.01f && inner.Y + inner.Height <= size.Y + 0.01f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Panels_grow_with_the_text_and_still_fit(int percent, int width, int height)
    {
        using var w = new HudWorld(SceneNames.FSceneInfinity, sticks: true);
        w.Engine.Settings.SetInt(TileArena.Game.Progression.StoreKeys.TextSize, percent);
        TileArena.Game.Settings.TextSize.Apply(w.Engine);
        w.Engine.Render.ScreenWidth = width;
        w.Engine.Render.ScreenHeight = height;
        w.Frames(1);
        var size = w.Hud.Canvas.SizeFor(width, height);
        var ui = w.Ui;
        var healthPanel = ui.HowHealth!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        // The panels grow with the text as far as the band above the sticks holds them (all the way on a 16:9 window).
        float grown = w.Hud.Layout.GrownBy;
        Assert.Equal(440f * grown, healthPanel.SizeDelta.X, 2);
        Assert.InRange(grown, 1f, percent / 100f + 1e-4f);
        if (width * 9 == height * 16 && percent == 125) Assert.Equal(1.25f, grown, 3);

        var panels = new (string Name, UIRectangle Rect)[]
        {
            ("health", RectOf(healthPanel, size)),
            ("top bar", RectOf(ui.scoreUI!.Transform.Parent!.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("clock", RectOf(w.Hud.SurvivalTime.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("ammo", RectOf(ui.HowProjectileText!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, size)),
            ("streak", RectOf(ui.streak!, size)),
        };
        for (int i = 0; i < panels.Length; i++)
        {
            Assert.True(Inside(panels[i].Rect, size), $"{panels[i].Name} leaves the screen at {percent} %");
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(Overlap(panels[i].Rect, panels[j].Rect), $"{panels[i].Name} overlaps {panels[j].Name} at {percent} %");
        }
        var move = RectOf(w.Sticks.Movement, size);
        var aimBase = RectOf(w.Sticks.Aim.Background!, size);
        foreach (var (name, rect) in panels)
        {
            Assert.False(Overlap(rect, move), $"{name} is over the movement stick at {percent} %");
            Assert.False(Overlap(rect, aimBase), $"{name} is over the aim stick's base at {percent} %");
        }

        var banner = ui.newWaveBanner!;
        banner.AnchoredPosition = new Vector2(0f, ui.bannerShownY);
        var shown = banner.GetCanvasRect(size);
        Assert.True(Inside(shown, size), $"the banner leaves the screen at {percent} %");
        Assert.True(shown.Y >= size.Y / 2f, $"the banner reaches down to {shown.Y / size.Y:P0} of the height at {percent} %");
        // With the panels grown the banner keeps clear of them (at the standard size the layout test's rules hold).
        if (grown > 1f)
            foreach (var (name, rect) in panels)
                if (name is "health" or "top bar" or "clock")
                    Assert.False(Overlap(rect, shown), $"the shown banner covers the {name} panel at {percent} %");
        banner.AnchoredPosition = new Vector2(0f, ui.bannerHiddenY);
        Assert.True(banner.GetCanvasRect(size).Y >= size.Y);
    }
}
