/*
 * Extends an already built options menu: AddTo finds the tab column and the page area through the
 * menu's existing objects, restacks the tabs, then adds two pages with a tab for each. Each new
 * tab closes whatever the page area shows and opens its own page, while the old tabs and the
 * Options button get an extra listener that closes the new pages. The build methods lay out rows
 * and hand each page component the buttons, texts and marks it works with, so later changes go
 * through ControlsPage and AccessibilityPage. AddTo must run after the menu is built, because it
 * reads the tabs, pages and manager from it.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>
/// Two more tabs of the options page, under the others: "Controls" (rebinding for keyboard and mouse and for the
/// gamepad, see <see cref="ControlsPage"/>) and "Accessibility" (colour-vision palette, text size and the fire
/// options, see <see cref="AccessibilityPage"/>). The tab column is laid out again to hold six tabs.
/// </summary>
public static class AccessPages
{
    /// <summary>
    /// Height of one tab. Six tabs take 5 × 94 + 80 = 550 units, so a change here or in the step
    /// must still leave room for the Back button below.
    /// </summary>
    public const float TabHeight = 80f;
    /// <summary>
    /// Distance from the top of one tab to the top of the next, which leaves a gap of 94 - 80 = 14
    /// units.
    /// </summary>
    public const float TabStep = 94f;
    private const float RowHeight = 46f;
    private const float RowGap = 6f;

    /// <summary>
    /// Handles to the controls added by AddTo, so a caller can reach them without searching the
    /// scene by name.
    /// </summary>
    public sealed class Parts
    {
        public required Button ControlsTab { get; init; }
        public required Button AccessibilityTab { get; init; }
        public required ControlsPage Controls { get; init; }
        public required AccessibilityPage Accessibility { get; init; }
        public required Button ResetKeyboard { get; init; }
        public required Button ResetGamepad { get; init; }
    }

    /// <summary>
    /// Call it once for each built menu: a second call would count the tabs added by the first as
    /// existing ones and add another pair below them.
    /// </summary>
    public static Parts AddTo(GameEngine e, MenuBuilder.MenuParts menu)
    {
        var tabs = menu.GamepadTab.Transform.Parent!;
        // The general settings page is used to find the area holding the pages. The new pages
        // become its siblings, which is what lets one loop over the area's children hide them all.
        var area = menu.Manager.GeneralSettings!.Transform.Parent!;
        // The tabs there are, in their order, closer together so six fit above the Back button.
        var existing = new List<Button>(6);
        // Children without a Button are skipped and keep their place. The new tabs do not exist
        // yet, so this list holds just the tabs that were there before, and its count is the first
        // free slot.
        for (int i = 0; i < tabs.ChildCount; i++)
            if (tabs.GetChild(i).SceneObject.GetComponent<Button>() is { } b) existing.Add(b);
        for (int i = 0; i < existing.Count; i++) Place(existing[i].GetComponent<RectTransform>()!, i);

        var controlsRoot = UiStyle.Fill(e, area, "Controls Settings").SceneObject;
        var accessRoot = UiStyle.Fill(e, area, "Accessibility Settings").SceneObject;
        var controls = BuildControls(e, controlsRoot.GetComponent<RectTransform>()!, menu, out var resetKeys, out var resetPad);
        var access = BuildAccessibility(e, accessRoot.GetComponent<RectTransform>()!);
        // Both pages start hidden; a page appears once its tab is pressed.
        controlsRoot.SetActive(false);
        accessRoot.SetActive(false);

        // Takes the slot after the existing tabs. With four of them, the new tabs get indices 4
        // and 5 and sit 376 and 470 units below the top.
        var controlsTab = Tab(e, tabs, "Controls", existing.Count, "CONTROLS", "УПРАВЛЕНИЕ", out var controlsMark);
        var accessTab = Tab(e, tabs, "Accessibility", existing.Count + 1, "ACCESSIBILITY", "ДОСТУПНОСТЬ", out var accessMark);
        // These three arrays run in parallel: index 0 is Controls and index 1 is Accessibility.
        // The handlers below rely on that order.
        var pages = new[] { controlsRoot, accessRoot };
        var marks = new[] { controlsMark, accessMark };
        var mine = new[] { controlsTab, accessTab };
        for (int k = 0; k < 2; k++)
        {
            // Each handler needs its own copy, because a for loop shares one variable among its
            // lambdas. Using k directly, both handlers would see 2 after the loop and index past
            // the arrays.
            int me = k;
            mine[k].OnClick.AddListener(() =>
            {
                // This also hides the two new pages, so the chosen page has to be switched on
                // after the loop.
                for (int i = 0; i < area.ChildCount; i++) area.GetChild(i).SceneObject.SetActive(false);
                foreach (var tab in existing) tab.Transform.Find("Mark")?.SceneObject.SetActive(false);
                menu.Manager._fpsSelectIndicator?.SetActive(false);
                // With two entries, 1 - me is the other new tab: 0 gives 1 and 1 gives 0.
                marks[1 - me].SetActive(false);
                pages[me].SetActive(true);
                marks[me].SetActive(true);
            });
        }
        // Added as a further listener, so going to an old tab or reopening the options does not
        // leave a new page or its mark showing over the page chosen.
        Action hide = () =>
        {
            for (int k = 0; k < 2; k++) { pages[k].SetActive(false); marks[k].SetActive(false); }
        };
        foreach (var tab in existing) tab.OnClick.AddListener(hide);
        menu.OptionsButton.OnClick.AddListener(hide);

        // From a tab, Right enters its page at the top row; the start-page option (--page Controls, Accessibility)
        // opens the options on the tab.
        controlsTab.NavigateRight = controls.keyboardButtons[0];
        accessTab.NavigateRight = access.paletteButtons[0];
        // The start-page hook is optional: without that component on the hub the tabs still work
        // and no entry is registered.
        if (MenuPages.MenuProgression.Hub(e, menu.Manager).GetComponent<Progression.MenuStartPage>() is { } start)
        {
            // The order matters: pressing Options runs the hide listener, so pressing the tab
            // first would have its page closed again.
            start.extras["Controls"] = () => { menu.OptionsButton.Press(); controlsTab.Press(); };
            start.extras["Accessibility"] = () => { menu.OptionsButton.Press(); accessTab.Press(); };
        }

        // The gamepad page's list names the buttons the player bound, not the defaults.
        var padPage = menu.Manager.GamepadPage?.Transform;
        // Pairs a row's object name on the gamepad page with the action whose bound control it
        // should show. The names must match the scene objects exactly.
        foreach (var (row, action) in new[] { ("X / Square", BindAction.Reload), ("B / Circle", BindAction.Pause), ("Start", BindAction.Menu) })
        {
            var label = Child(padPage, row)?.Find("Control"); // by name: these names hold a '/'

            // A missing gamepad page, row or "Control" child ends up here as null, and that row is
            // left as it is.
            if (label == null) continue;
            var bound = label.SceneObject.AddComponent<BoundControlLabel>();
            bound.action = action;
            bound.gamepad = true;
        }

        return new Parts
        {
            ControlsTab = controlsTab, AccessibilityTab = accessTab, Controls = controls, Accessibility = access,
            ResetKeyboard = resetKeys, ResetGamepad = resetPad,
        };
    }

    /// <summary>
    /// Compares whole names among direct children and returns the first match, or null when there
    /// is none or the parent is null.
    /// </summary>
    private static Transform? Child(Transform? parent, string name)
    {
        if (parent == null) return null;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>
    /// Anchors the tab to the top edge and stretches it across the column, so a width delta of 0
    /// means the full column width. Index 2, for example, lies 2 × 94 = 188 units down.
    /// </summary>
    private static void Place(RectTransform rect, int index)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -index * TabStep);
        rect.SizeDelta = new Vector2(0f, TabHeight);
    }

    /// <summary>
    /// Builds a tab without a click action; AddTo attaches the listener once both pages and marks
    /// exist. The mark is named "Mark", like the one AddTo looks up on the old tabs, and starts
    /// hidden.
    /// </summary>
    private static Button Tab(GameEngine e, Transform tabs, string name, int index, string english, string russian, out SceneObject mark)
    {
        // The anchors and zero size given here are provisional, since Place sets them all again.
        var slot = UiStyle.Slot(e, tabs, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        Place(slot, index);
        var tab = UiStyle.Button(e, slot, english, russian, null);
        if (tab.Label != null) tab.Label.ShrinkToFit = true;
        var m = UiStyle.Slot(e, slot.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(8f, 52f));
        UiStyle.Accent(m);
        mark = m.SceneObject;
        mark.SetActive(false);
        return tab;
    }

    // ------------------------------------------------------------------ controls

    private static ControlsPage BuildControls(GameEngine e, RectTransform root, MenuBuilder.MenuParts menu, out Button resetKeys, out Button resetPad)
    {
        // The component is added before the rows because the button callbacks capture it and the
        // loop fills its arrays.
        var page = root.SceneObject.AddComponent<ControlsPage>();
        var rows = new UiStyle.Column(e, root.Transform, 14f, 30f);
        var header = rows.Next("Header", 34f, 6f);
        // The column bounds 0–0.36, 0.37–0.68 and 0.69–1 are repeated in the binding rows and the
        // reset buttons. Change them together or the columns no longer line up.
        Cell(e, header, "Action", 0f, 0.36f, UiStyle.Label, "ACTION", "ДЕЙСТВИЕ");
        Cell(e, header, "Keyboard", 0.37f, 0.68f, UiStyle.Label, "KEYBOARD & MOUSE", "КЛАВИАТУРА И МЫШЬ");
        Cell(e, header, "Gamepad", 0.69f, 1f, UiStyle.Label, "GAMEPAD", "ГЕЙМПАД");
        // Read once at build time: action names are set as plain text in one language, while the
        // other captions are given both texts.
        bool russian = Core.Lang.IsRussian(e.Settings);
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            // The action's number is also its index in the page's button and text arrays. Being
            // declared inside the loop, each callback captures its own action.
            var action = (BindAction)i;
            var row = rows.Next(action.ToString(), RowHeight, RowGap);
            var name = Span(e, row, "Name", 0f, 0.36f);
            var label = UiStyle.Text(name, UiStyle.CaptionSize, TextAlign.MiddleLeft, UiStyle.TextColour);
            label.Text = KeyBindings.ActionName(action, russian);
            label.ShrinkToFit = true;
            // The text goes straight into the page's array, so the page can rewrite the shown
            // binding. The flag passed to BeginCapture is false for the keyboard column and true
            // for the gamepad column.
            page.keyboardButtons[i] = BindingButton(e, Span(e, row, "Keyboard", 0.37f, 0.68f), () => page.BeginCapture(action, false), out page.keyboardTexts[i]);
            page.padButtons[i] = BindingButton(e, Span(e, row, "Gamepad", 0.69f, 1f), () => page.BeginCapture(action, true), out page.padTexts[i]);
        }
        var statusRect = rows.Next("Status", 44f, 8f);
        page.status = UiStyle.Text(statusRect, UiStyle.CaptionSize - 2f, TextAlign.MiddleLeft, UiStyle.CaptionColour);
        page.status.ShrinkToFit = true;
        var resets = rows.Next("Resets", 56f, 0f);
        resetKeys = UiStyle.Button(e, Span(e, resets, "Reset Keyboard", 0.37f, 0.68f), "Reset keyboard", "Сбросить клавиатуру", () => page.ResetDevice(false),
            textSize: UiStyle.CaptionSize);
        resetPad = UiStyle.Button(e, Span(e, resets, "Reset Gamepad", 0.69f, 1f), "Reset gamepad", "Сбросить геймпад", () => page.ResetDevice(true),
            textSize: UiStyle.CaptionSize);
        foreach (var b in new[] { resetKeys, resetPad }) if (b.Label != null) b.Label.ShrinkToFit = true;

        // The capture's focus holder: over the whole options page, shown only while a control is awaited.
        var options = menu.Pages["Options"].Root.Transform;
        var catcherRect = UiStyle.Fill(e, options, "Capture");
        var blocker = catcherRect.SceneObject.AddComponent<UIImage>();
        blocker.Color = new ColorRgba(0f, 0f, 0f, 0.25f);
        page.catcher = catcherRect.SceneObject.AddComponent<CaptureFocus>();
        // Inactive from the start, otherwise the dimming image would lie over the options before
        // any capture begins.
        catcherRect.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// The label is both the button's Label and the out value: one object, so text written through
    /// either shows on the button.
    /// </summary>
    private static Button BindingButton(GameEngine e, RectTransform rect, Action onClick, out UIText? text)
    {
        var button = UiStyle.BareButton(rect, onClick);
        var label = UiStyle.Text(UiStyle.Fill(e, rect.Transform, "Label", 14f, 2f, 14f, 2f), UiStyle.CaptionSize, TextAlign.MiddleCenter);
        label.ShrinkToFit = true;
        button.Label = label;
        text = label;
        return button;
    }

    /// <summary>
    /// Cuts a full-height strip out of a row by fractions of its width. Zero size and offset put
    /// the edges exactly on the anchors: in a row 1000 wide, 0.37 to 0.68 starts at 370 and is 310
    /// wide.
    /// </summary>
    private static RectTransform Span(GameEngine e, RectTransform row, string name, float from, float to)
    {
        var rect = UiStyle.Fill(e, row.Transform, name);
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Matches the signature of UiStyle.Label, whose optional arguments a plain Func could not
    /// express by name, so Cell can receive it as a method.
    /// </summary>
    private delegate UIText LabelMaker(RectTransform rect, string english, string russian, float size, TextAlign align, ColorRgba? colour);

    private static void Cell(GameEngine e, RectTransform row, string name, float from, float to, LabelMaker make, string english, string russian)
    {
        var text = make(Span(e, row, name, from, to), english, russian, UiStyle.CaptionSize - 4f, TextAlign.MiddleLeft, UiStyle.Gold);
        text.ShrinkToFit = true;
    }

    // ------------------------------------------------------------------ accessibility

    private static AccessibilityPage BuildAccessibility(GameEngine e, RectTransform root)
    {
        var page = root.SceneObject.AddComponent<AccessibilityPage>();
        var rows = new UiStyle.Column(e, root.Transform, 14f, 30f);

        Heading(e, rows.Next("Colour Vision", 34f, 6f), "Colour vision", "Цветовое зрение");
        var paletteRow = rows.Next("Palettes", 64f, 18f);
        // The position in this list is the palette number passed to ChoosePalette, matching the
        // stored values 0 off to 3 tritanopia. Keep both language lists in that order.
        string[] en = { "Off", "Deuteranopia", "Protanopia", "Tritanopia" };
        string[] ru = { "Выкл.", "Дейтеранопия", "Протанопия", "Тританопия" };
        for (int i = 0; i < en.Length; i++)
        {
            int p = i;
            // Each button takes a quarter of the row less a 0.012 gap: index 1 spans 0.25 to
            // 0.488.
            var b = UiStyle.Button(e, Span(e, paletteRow, en[i], i / 4f, (i + 1) / 4f - 0.012f), en[i], ru[i], () => page.ChoosePalette(p),
                textSize: UiStyle.CaptionSize);
            if (b.Label != null) b.Label.ShrinkToFit = true;
            page.paletteButtons.Add(b);
        }
        page.paletteMark = Mark(e, paletteRow);

        // What the palette plays with, each swatch named.
        var swatchRow = rows.Next("Palette Colours", 40f, 22f);
        string[] roleEn = { "Health", "Extra health", "Danger", "Coin", "Heart" };
        string[] roleRu = { "Здоровье", "Запас", "Опасность", "Монета", "Сердце" };
        // Swatch i stands for palette role i, so the name lists must follow the enum's order. The
        // names and the fifths below are laid out for five roles; a new role needs both extended.
        for (int i = 0; i < (int)PaletteRole.Count; i++)
        {
            var rect = Span(e, swatchRow, "Swatch " + i, i / 5f, (i + 1) / 5f - 0.012f);
            var swatch = UiStyle.Panel(rect, ColorRgba.White, 0.3f);
            // The swatches are for display, so they let the pointer pass through.
            swatch.RaycastTarget = false;
            page.swatches.Add(swatch);
            var name = UiStyle.Label(UiStyle.Fill(e, rect.Transform, "Name", 6f, 0f, 6f, 0f), roleEn[i], roleRu[i], UiStyle.CaptionSize - 6f,
                TextAlign.MiddleCenter, ColorRgba.White);
            name.Outline = true;
            name.ShrinkToFit = true;
        }

        var sizeRow = UiStyle.Row(e, rows.Next("Text Size", 64f, 24f), "Text size", "Размер текста");
        // The thirds assume three choices; a fourth would start at the row's right edge.
        for (int i = 0; i < TextSize.Choices.Length; i++)
        {
            // A fresh variable for each pass, so every button passes its own percentage, not an
            // index, to ChooseTextSize.
            int percent = TextSize.Choices[i];
            string label = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
            page.sizeButtons.Add(UiStyle.Button(e, Span(e, sizeRow, label, i / 3f, (i + 1) / 3f - 0.01f), label, label, () => page.ChooseTextSize(percent),
                textSize: UiStyle.CaptionSize));
        }
        page.sizeMark = Mark(e, sizeRow);

        var toggle = UiStyle.CheckMark(e, rows.Next("Toggle Fire", 64f, 10f), "Toggle fire: press once to fire, again to stop",
            "Огонь переключением: нажать — стрелять, ещё раз — стоп");
        toggle.OnClick.AddListener(page.ToggleFire);
        if (toggle.Label != null) toggle.Label.ShrinkToFit = true;
        // The page gets the tick graphic itself, so it can show the state of the option without
        // going through the button.
        page.toggleFireCheck = toggle.Graphic;
        var repeat = UiStyle.CheckMark(e, rows.Next("Repeat Single Shot", 64f, 10f), "Pistol and Magnum keep firing while held",
            "Пистолет и Магнум стреляют, пока прицел удерживается");
        repeat.OnClick.AddListener(page.ToggleRepeat);
        if (repeat.Label != null) repeat.Label.ShrinkToFit = true;
        page.repeatCheck = repeat.Graphic;
        var hint = rows.Next("Hint", 60f, 0f);
        var hintText = UiStyle.Label(hint, "Enemy kinds differ by shape as well as colour. The palette and fire options apply from the next game.",
            "Враги различаются не только цветом, но и формой. Палитра и настройки огня действуют со следующей игры.",
            UiStyle.CaptionSize - 2f, TextAlign.UpperLeft, UiStyle.CaptionColour);
        hintText.ShrinkToFit = true;
        return page;
    }

    private static void Heading(GameEngine e, RectTransform row, string english, string russian) =>
        UiStyle.Label(row, english, russian, UiStyle.BodySize, TextAlign.MiddleLeft, UiStyle.CaptionColour).ShrinkToFit = true;

    /// <summary>
    /// Creates the underline for the chosen button, 90 by 5 units, at the row's lower left corner.
    /// Nothing here moves it under a button; it is returned so the page can hold it.
    /// </summary>
    private static RectTransform Mark(GameEngine e, RectTransform row)
    {
        var mark = UiStyle.Slot(e, row.Transform, "Chosen", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 5f));
        UiStyle.Accent(mark);
        return mark;
    }
}
