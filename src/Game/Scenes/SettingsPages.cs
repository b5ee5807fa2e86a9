/*
 * Extends an already built menu with more option rows, and leaves the reading and storing of
 * values to the setting components it attaches. AddTo does the work in one pass: for each option
 * it builds the widget, adds the setting component, hands that component its check graphic, text
 * or slider, and connects clicks to the component's methods. GameplayTab supplies the extra page
 * before its rows are filled, and TakeReadout passes a slider's text over to its setting. The
 * order matters where one object is handed to another, so the counter comes before its check mark
 * and the frame lock before the display options.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Player;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>
/// The settings of the menu's option pages beyond the menu's own: on the graphics page the frame-rate cap, the
/// counter, dynamic resolution, the glitch filter and the desktop display options; on the gamepad page the aim
/// sensitivity and the on-screen stick type; on a fourth page, "Gameplay", slow motion, the crosshair glyph and
/// mouse aim. Also the menu's frame-rate counter, its glitch filter and the fixed-step guard.
/// </summary>
public static class SettingsPages
{
    /// <summary>
    /// Height passed for an ordinary option row; the hint, crosshair and glyph rows pass their own
    /// heights of 44, 90 and 76.
    /// </summary>
    public const float RowHeight = 70f;
    public const float RowGap = 12f;

    /// <summary>What tests and the menu may reach after the build.</summary>
    public sealed class Parts
    {
        public required FpsFrameLock FrameLock { get; init; }
        /// <summary>
        /// Same order as FpsFrameLock.Rates, so the button at index i selects the rate at index i.
        /// </summary>
        public required Button[] FrameRateButtons { get; init; }
        /// <summary>
        /// The switch on the check mark of the graphics page, not the second FpsOnOff that sits on
        /// the counter object itself.
        /// </summary>
        public required FpsOnOff Counter { get; init; }
        public required DResolutionONOFF Resolution { get; init; }
        public required OnOffGlitch Glitch { get; init; }
        /// <summary>
        /// The instance on the graphics page; the mouse-aim check belongs to another DisplayOptions
        /// on the gameplay page, which is not returned here.
        /// </summary>
        public required DisplayOptions Display { get; init; }
        public required StickSensitiveSetting Sensitivity { get; init; }
        public required JoysticChange StickType { get; init; }
        public required SlowMotionSetting SlowMotion { get; init; }
        public required SwithCrosshairs Crosshairs { get; init; }
        /// <summary>
        /// Indexed like CrosshairGlyphs.All. The same array instance is held by Crosshairs and,
        /// when present, by the AdManager.
        /// </summary>
        public required Button[] GlyphButtons { get; init; }
        public required Button GameplayTab { get; init; }
        public required SceneObject GameplayPage { get; init; }
    }

    /// <summary>
    /// Needs a finished menu: its canvas, manager, tabs and row columns are used straight away.
    /// Call it once per menu, because only the driver and the camera filter are checked for
    /// beforehand; a second call would add another counter, guard, tab and set of rows.
    /// </summary>
    public static Parts AddTo(GameEngine e, MenuBuilder.MenuParts menu)
    {
        // The counter is a dispatcher system: the scene needs the driver that runs them.
        if (e.FindObjectOfType<VeskCacheEntry>() == null) e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
        var counter = MenuCounter(e, menu.Canvas.Transform);
        var camera = e.Find(SimpleFilter.MainCameraName);
        // A scene without a main camera goes without the filter, and a camera that already has one
        // does not get a second.
        if (camera != null && camera.GetComponent<GlithFilter>() == null) CameraRig.AddScreenFilter(camera);
        e.CreateObject("Fixed Step Guard").AddComponent<CheckFixedTimeStep>();

        // ---- graphics ----
        var g = menu.GraphicRows;
        var capRow = UiStyle.Row(e, g.Next("Frame Rate Cap", RowHeight, RowGap), "Frame-rate cap", "Ограничение кадров");
        var frameLock = capRow.SceneObject.AddComponent<FpsFrameLock>();
        var rateButtons = new Button[FpsFrameLock.Rates.Length];
        // Paired with FpsFrameLock.Rates by position, so both must keep the same order. A rate
        // added there without an action here would run past the end of this array in the loop
        // below.
        Action[] choose = { frameLock.FPS30, frameLock.FPS60, frameLock.FPS90, frameLock.FPS120 };
        for (int i = 0; i < rateButtons.Length; i++)
        {
            // MarkerX places the button and also the marker under it, so the two line up; the
            // button sits 6 above the row's centre and the marker 28 below.
            var slot = UiStyle.Slot(e, capRow.Transform, "FPS " + FpsFrameLock.Rates[i], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(FpsFrameLock.MarkerX[i], 6f), new Vector2(118f, 54f));
            // The digits read the same in both languages, so one string serves as both captions.
            string rate = FpsFrameLock.Rates[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            rateButtons[i] = UiStyle.Button(e, slot, rate, rate, choose[i], textSize: 32f);
        }
        var marker = UiStyle.Slot(e, capRow.Transform, "Selected Rate", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(FpsFrameLock.MarkerX[0], -28f), new Vector2(84f, 6f));
        UiStyle.Accent(marker);
        // The lock starts with the marker and the label of the first rate, index 0, as its current
        // selection.
        frameLock._fpsSelectIndicator = marker.SceneObject;
        frameLock._fpsSelectedText = rateButtons[0].Label;

        var checks1 = g.Next("Counter And Resolution", RowHeight, RowGap);
        var counterCheck = UiStyle.CheckMark(e, UiStyle.Half(e, checks1, 0), "FPS counter", "Счётчик кадров");
        var onOff = counterCheck.SceneObject.AddComponent<FpsOnOff>();
        onOff._fpsToggle = counterCheck.Graphic;
        // Both the check mark's FpsOnOff and the one on the counter object point at the same
        // counter object.
        onOff._fps = counter;
        counterCheck.OnClick.AddListener(onOff.FPSOnOff);
        var resolutionCheck = UiStyle.CheckMark(e, UiStyle.Half(e, checks1, 1), "Dynamic resolution", "Динамическое разрешение");
        var resolution = resolutionCheck.SceneObject.AddComponent<DResolutionONOFF>();
        resolution._indicate = resolutionCheck.Graphic;
        resolutionCheck.OnClick.AddListener(resolution.OnOffDResolution);

        var checks2 = g.Next("Filter And Sync", RowHeight, RowGap);
        var glitchCheck = UiStyle.CheckMark(e, UiStyle.Half(e, checks2, 0), "Glitch filter", "Фильтр «глитч»");
        var glitch = glitchCheck.SceneObject.AddComponent<OnOffGlitch>();
        glitch._indicate = glitchCheck.Graphic;
        glitchCheck.OnClick.AddListener(glitch.OnOffGlitchEffect);
        var vsyncCheck = UiStyle.CheckMark(e, UiStyle.Half(e, checks2, 1), "Vertical sync", "Вертикальная синхронизация");

        var displayRow = g.Next("Display", RowHeight, RowGap);
        var fullscreenCheck = UiStyle.CheckMark(e, UiStyle.Half(e, displayRow, 0), "Full screen", "Полный экран");
        // Built without an action because its handler lives on DisplayOptions, which is created
        // only after the widgets it needs; the full-screen and sync checks are connected late for
        // the same reason.
        var sizeButton = UiStyle.BareButton(UiStyle.Half(e, displayRow, 1), null);
        var sizeText = UiStyle.Text(UiStyle.Fill(e, sizeButton.Transform, "Label", 24f, 4f, 24f, 4f), UiStyle.BodySize, TextAlign.MiddleCenter);
        sizeButton.Label = sizeText;

        // Half-width options: a size smaller, so the longer Russian captions keep to one line where they can.
        foreach (var half in new[] { counterCheck, resolutionCheck, glitchCheck, vsyncCheck, fullscreenCheck })
            if (half.Label != null) half.Label.FontSize = UiStyle.CaptionSize;
        sizeText.FontSize = UiStyle.CaptionSize;

        // Sits on the graphics page object, which the menu must have set by now. It also takes the
        // frame lock, so the lock has to be built first.
        var display = menu.Manager.GraphicSettings!.AddComponent<DisplayOptions>();
        display.frameLock = frameLock;
        display.fullscreenCheck = fullscreenCheck.Graphic;
        display.vsyncCheck = vsyncCheck.Graphic;
        display.windowSizeText = sizeText;
        fullscreenCheck.OnClick.AddListener(display.ToggleFullscreen);
        vsyncCheck.OnClick.AddListener(display.ToggleVSync);
        sizeButton.OnClick.AddListener(display.NextWindowSize);

        // ---- gamepad ----
        var p = menu.GamepadRows;
        var sensitivitySlider = UiStyle.Slider(e, UiStyle.Row(e, p.Next("Sensitivity", RowHeight, RowGap), "Aim sensitivity", "Чувствительность прицела"),
            StickSensitiveSetting.MinValue, StickSensitiveSetting.MaxValue);
        sensitivitySlider.KeyStep = 1f;
        var sensitivity = sensitivitySlider.SceneObject.AddComponent<StickSensitiveSetting>();
        sensitivity._stickSliders = sensitivitySlider;
        // Null when the slider carries no SliderReadout, in which case the setting receives no
        // text to write to.
        sensitivity._sensitiveValueText = TakeReadout(sensitivitySlider);

        var stickRow = UiStyle.Row(e, p.Next("Stick Type", RowHeight, RowGap), "On-screen aim stick", "Экранный стик прицела");
        var stickButton = UiStyle.BareButton(stickRow, null);
        var stickText = UiStyle.Text(UiStyle.Fill(e, stickButton.Transform, "Label", 24f, 4f, 24f, 4f), UiStyle.BodySize, TextAlign.MiddleCenter);
        // The scene's own text: the aim stick is fixed until a type is chosen.
        stickText.Text = JoysticChange.TextOf(TypeOfControl.FixedC, e.Settings.GetString(Progression.StoreKeys.Language));
        stickButton.Label = stickText;
        var stickType = stickButton.SceneObject.AddComponent<JoysticChange>();
        stickType.WhatTypeOfControl = stickText;
        stickButton.OnClick.AddListener(stickType.ShowAllControll);

        // ---- gameplay: a fourth tab under the other three ----
        var (tab, page) = GameplayTab(e, menu);
        var rows = new UiStyle.Column(e, page.Transform, 30f, 40f);
        var slowSlider = UiStyle.Slider(e, UiStyle.Row(e, rows.Next("Slow Motion", RowHeight, RowGap), "Slow motion", "Замедление"),
            SlowMotionSetting.MinValue, SlowMotionSetting.MaxValue, wholeNumbers: true);
        // Added to the slider's own object, which lies under a page that is still inactive at this
        // point.
        var slow = slowSlider.SceneObject.AddComponent<SlowMotionSetting>();
        slow._randomSliders = slowSlider;
        slow._valueText = TakeReadout(slowSlider);
        UiStyle.Label(rows.Next("Slow Motion Hint", 44f, RowGap), "Higher values slow time on fewer kills; the top value switches it off.",
            "Чем больше значение, тем реже замедление; крайнее значение его выключает.", UiStyle.CaptionSize, TextAlign.MiddleLeft, UiStyle.CaptionColour);

        var crossRow = UiStyle.Row(e, rows.Next("Crosshair", 90f, RowGap), "Crosshair", "Прицел");
        var preview = UiStyle.Text(crossRow, 72f, TextAlign.MiddleLeft, new ColorRgba(1f, 0.3f, 0.25f));
        preview.Text = CrosshairGlyphs.All[0];
        var cross = crossRow.SceneObject.AddComponent<SwithCrosshairs>();
        cross.CrossLabel = preview;
        var glyphRow = rows.Next("Crosshair Glyphs", 76f, RowGap);
        var glyphButtons = new Button[CrosshairGlyphs.All.Count];
        // Matched to CrosshairGlyphs.All by position, not by the number in the method name. The
        // names skip 12, so index 10 calls SelectAim11 and index 11 calls SelectAim13. The 14
        // entries are the upper limit for the glyph count; one more glyph needs one more action
        // here.
        Action[] select =
        {
            cross.SelectAim1, cross.SelectAim2, cross.SelectAim3, cross.SelectAim4, cross.SelectAim5, cross.SelectAim6, cross.SelectAim7,
            cross.SelectAim8, cross.SelectAim9, cross.SelectAim10, cross.SelectAim11, cross.SelectAim13, cross.SelectAim14, cross.SelectAim15,
        };
        // Centres the strip on the row: with 14 glyphs, left is -(13 * 68) / 2 = -442, and the
        // last button lands at -442 + 13 * 68 = 442. The step exceeds the width by 6, which is the
        // gap between buttons.
        float width = 62f, step = 68f, left = -(glyphButtons.Length - 1) * step * 0.5f;
        for (int i = 0; i < glyphButtons.Length; i++)
        {
            var slot = UiStyle.Slot(e, glyphRow.Transform, "Glyph " + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(left + i * step, 0f), new Vector2(width, 70f));
            // The delegate is read from the array now, so each button keeps its own action and
            // does not depend on the loop variable later.
            var button = UiStyle.BareButton(slot, select[i]);
            var label = UiStyle.Text(UiStyle.Fill(e, slot.Transform, "Glyph"), 40f, TextAlign.MiddleCenter);
            label.Text = CrosshairGlyphs.All[i];
            button.Label = label;
            // Every glyph button gets its own NonInteractable, whose DeactiveButton runs on a
            // click as well as the selection.
            var off = slot.SceneObject.AddComponent<NonInteractable>();
            off.thisButton = button;
            button.OnClick.AddListener(off.DeactiveButton);
            glyphButtons[i] = button;
        }
        cross.SelectedButton = glyphButtons;
        // The crosshair advert of the free-coins page opens the row again after a choice closed it.
        var crosshairAds = MenuPages.MenuProgression.Hub(e, menu.Manager).GetComponent<Progression.AdManager>();
        // The hub may lack an AdManager, and then the row simply has no such link.
        if (crosshairAds != null) crosshairAds.SelectedButton = glyphButtons;
        // Starts under the first glyph, matching the preview's initial text.
        var chosen = UiStyle.Slot(e, glyphRow.Transform, "Chosen Glyph", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(left, -40f), new Vector2(44f, 5f));
        UiStyle.Accent(chosen);
        cross.chosenMarker = chosen;

        var aimRow = rows.Next("Mouse Aim", RowHeight, RowGap);
        var mouseCheck = UiStyle.CheckMark(e, aimRow, "Mouse aim: turn to the cursor, left button fires",
            "Прицел мышью: поворот к курсору, огонь левой кнопкой");
        // The start-page option (--page General, Graphics, Gamepad, Gameplay) opens the options on that tab.
        var start = MenuPages.MenuProgression.Hub(e, menu.Manager).GetComponent<Progression.MenuStartPage>()!;
        // These entries need a MenuStartPage on the hub; without one this line throws.
        start.extras["General"] = () => menu.OptionsButton.Press();
        start.extras["Graphics"] = () => { menu.OptionsButton.Press(); menu.GraphicsTab.Press(); };
        start.extras["Gamepad"] = () => { menu.OptionsButton.Press(); menu.GamepadTab.Press(); };
        // Options must be pressed first: its click also runs the handler that hides the gameplay
        // page, so the reverse order would open the page and close it again at once.
        start.extras["Gameplay"] = () => { menu.OptionsButton.Press(); tab.Press(); };

        // From a tab, Right enters its page at the top row.
        menu.GraphicsTab.NavigateRight = menu.Manager.dropDown;
        menu.GamepadTab.NavigateRight = sensitivitySlider;
        tab.NavigateRight = slowSlider;
        // A second DisplayOptions that is given only the mouse-aim check; its other widget fields
        // are left unset here.
        var gameplayOptions = page.AddComponent<DisplayOptions>();
        gameplayOptions.mouseAimCheck = mouseCheck.Graphic;
        mouseCheck.OnClick.AddListener(gameplayOptions.ToggleMouseAim);

        return new Parts
        {
            FrameLock = frameLock, FrameRateButtons = rateButtons, Counter = onOff, Resolution = resolution, Glitch = glitch,
            Display = display, Sensitivity = sensitivity, StickType = stickType, SlowMotion = slow, Crosshairs = cross,
            GlyphButtons = glyphButtons, GameplayTab = tab, GameplayPage = page,
        };
    }

    // The slider's own readout would write the plain number; the setting writes its own text there instead.
    private static UIText? TakeReadout(Slider slider)
    {
        var readout = slider.GetComponent<SliderReadout>();
        if (readout == null) return null;
        // Disabled before its text is handed over, so that two components do not write to the same
        // label.
        readout.Enabled = false;
        return readout.text;
    }

    private static SceneObject MenuCounter(GameEngine e, Transform canvas)
    {
        var rect = UiStyle.Slot(e, canvas, "FPS Counter", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(260f, 40f));
        var text = UiStyle.Text(rect, 28f, TextAlign.MiddleLeft, UiStyle.CaptionColour);
        var fps = rect.SceneObject.AddComponent<FPS>();
        fps.m_Text = text;
        fps.refresh = 0.25f;
        rect.SceneObject.AddComponent<VeskCacheInstallMachine>();
        // Points at its own object, so this switch governs the very object it sits on.
        rect.SceneObject.AddComponent<FpsOnOff>()._fps = rect.SceneObject;
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds the tab and an empty page that starts hidden, and keeps the four tabs exclusive in
    /// both directions: this tab closes the other three pages, and the other tabs close this one.
    /// </summary>
    private static (Button Tab, SceneObject Page) GameplayTab(GameEngine e, MenuBuilder.MenuParts menu)
    {
        var manager = menu.Manager;
        var tabs = menu.GamepadTab.Transform.Parent!;
        // Fourth place in the tab column: three steps of 88 height plus 18 gap, 3 * 106 = 318
        // below the top. The anchors set next span the parent's full width, which is why the width
        // given here is 0.
        var slot = UiStyle.Slot(e, tabs, "Gameplay", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -3f * (88f + 18f)), new Vector2(0f, 88f));
        slot.AnchorMin = new Vector2(0f, 1f);
        slot.AnchorMax = new Vector2(1f, 1f);
        // Created beside the general page, under the same parent, so it fills the same area.
        var page = UiStyle.Fill(e, manager.GeneralSettings!.Transform.Parent!, "Gameplay Settings").SceneObject;
        page.SetActive(false);
        var mark = UiStyle.Slot(e, slot.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(8f, 52f));
        UiStyle.Accent(mark);
        mark.SceneObject.SetActive(false);

        var tab = UiStyle.Button(e, slot, "GAMEPLAY", "ИГРА", () =>
        {
            manager.GeneralSettings?.SetActive(false);
            manager.GraphicSettings?.SetActive(false);
            manager.GamepadPage?.SetActive(false);
            manager._fpsSelectIndicator?.SetActive(false);
            // Marks are found by the child name "Mark", so that name must match on the menu's
            // tabs; a tab without such a child is skipped.
            for (int i = 0; i < 3; i++) OtherTab(menu, i).Transform.Find("Mark")?.SceneObject.SetActive(false);
            page.SetActive(true);
            mark.SceneObject.SetActive(true);
        });
        Action hide = () =>
        {
            page.SetActive(false);
            mark.SceneObject.SetActive(false);
        };
        // The options button gets the handler too, so reopening the options does not leave this
        // page showing along with another.
        for (int i = 0; i < 3; i++) OtherTab(menu, i).OnClick.AddListener(hide);
        menu.OptionsButton.OnClick.AddListener(hide);
        return (tab, page);
    }

    /// <summary>
    /// Covers the menu's own three tabs for indices 0 to 2, the range both loops use; any other
    /// index also gives the gamepad tab.
    /// </summary>
    private static Button OtherTab(MenuBuilder.MenuParts menu, int i) => i switch
    {
        0 => menu.GeneralTab,
        1 => menu.GraphicsTab,
        _ => menu.GamepadTab,
    };
}
