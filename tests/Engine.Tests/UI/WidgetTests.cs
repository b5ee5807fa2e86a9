/*
 * Drives the widgets as a player would: a test sets the state of a key, pad or mouse, lets the
 * engine step frames through f.T, then reads the selected object, the widget's value or its
 * colour. Input is a state and not an event, so a press takes effect only when a frame runs while
 * it is held. Widgets are placed by their lower left corner with y up, while mouse y runs down
 * from the top, hence the many 720 - y. CanvasScaleTests needs no engine and checks only the size
 * a canvas computes for a window.
 */
using System.Numerics;
using TileArena.Engine.Tests.Input;

namespace TileArena.Engine.Tests.UI;

/// <summary>
/// The menu widgets on a 1280×720 canvas whose units are window pixels (y up): focus moved by keys and pad, buttons'
/// looks, sliders, check marks, dropdowns and scroll views driven by mouse, keys and pad.
/// </summary>
public class WidgetTests
{
    /// <summary>
    /// The first five greys all differ, so comparing a graphic's colour with one of them tells
    /// which look the widget is showing.
    /// </summary>
    private static readonly SelectableColors Look = new(
        new ColorRgba(0.1f, 0.1f, 0.1f), new ColorRgba(0.2f, 0.2f, 0.2f), new ColorRgba(0.3f, 0.3f, 0.3f),
        new ColorRgba(0.4f, 0.4f, 0.4f), new ColorRgba(0.5f, 0.5f, 0.5f), ColorRgba.White, ColorRgba.Gray);

    /// <summary>
    /// With y 400 and the default height of 60, a widget covers canvas y 400 to 460, which is
    /// window y 260 to 320 for the mouse.
    /// </summary>
    private static T Widget<T>(UIFixture f, string name, float x, float y, float w = 200, float h = 60, Transform? parent = null) where T : Selectable, new()
    {
        var obj = f.Box(name, x, y, w, h, parent, handler: false);
        var s = obj.AddComponent<T>();
        s.Colors = Look;
        return s;
    }

    /// <summary>
    /// The second frame lets the engine see the key released, so that a following Tap of the same
    /// key counts as a new press and not as one held down.
    /// </summary>
    private static void Tap(UIFixture f, Key key)
    {
        f.Input.SetKey(key, true); f.T.Frames(1);
        f.Input.SetKey(key, false); f.T.Frames(1);
    }

    /// <summary>
    /// Works as Tap does, on the first pad. The pad stays connected afterwards.
    /// </summary>
    private static void Pad(UIFixture f, GamepadButton b)
    {
        var pad = f.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(b, true); f.T.Frames(1);
        pad.SetButton(b, false); f.T.Frames(1);
    }

    // A column of four buttons at y 500, 400, 300, 200 (window y 190..130 for the top one), the third disabled.
    private static (UIFixture f, Button[] b, List<string> clicks) Column()
    {
        var f = new UIFixture();
        var clicks = new List<string>();
        var b = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            b[i] = Widget<Button>(f, "B" + i, 540, 500 - i * 100);
            // Declared inside the loop so that each listener captures its own name; capturing i
            // instead would give all four the final value, 4.
            string name = b[i].Name;
            b[i].OnClick.AddListener(() => clicks.Add(name));
        }
        b[2].Interactable = false;
        f.T.Frames(1);
        return (f, b, clicks);
    }

    [Fact]
    public void Keys_and_pad_move_the_focus_skip_disabled_buttons_and_activate_the_focused_one()
    {
        var (f, b, clicks) = Column();
        var activated = new List<string>();
        f.Engine.UIEvents.Activated.Add(s => activated.Add(s.Name));

        Tap(f, Key.Down); // nothing focused yet: the first in reading order
        Assert.Same(b[0].SceneObject, f.Engine.UIEvents.Selected);
        Assert.True(f.Engine.UIEvents.FocusVisible);
        Assert.Equal(Look.Focused, b[0].TargetGraphic!.Color);

        Tap(f, Key.Down);
        Assert.Same(b[1].SceneObject, f.Engine.UIEvents.Selected);
        Pad(f, GamepadButton.DpadDown); // over the disabled one
        Assert.Same(b[3].SceneObject, f.Engine.UIEvents.Selected);
        Tap(f, Key.Down); // nothing further down: stays
        Assert.Same(b[3].SceneObject, f.Engine.UIEvents.Selected);
        Tap(f, Key.Tab); // Tab wraps round in reading order
        Assert.Same(b[0].SceneObject, f.Engine.UIEvents.Selected);

        // South on the pad and Enter on the keyboard must take the same path: each clicks the
        // focused B0 once and raises Activated once, so both lists hold the name twice.
        Pad(f, GamepadButton.South);
        Tap(f, Key.Enter);
        Assert.Equal(new[] { "B0", "B0" }, clicks);
        Assert.Equal(new[] { "B0", "B0" }, activated);
        Assert.Equal(Look.Disabled, b[2].TargetGraphic!.Color);
        // Red, green and blue are overwritten with 1, so the comparison with white comes down to
        // alpha.
        Assert.Equal(ColorRgba.White, b[2].TargetGraphic!.Color with { R = 1, G = 1, B = 1 }); // opaque

        // The mouse hides the focus frame; hovering and pressing show their own looks.
        f.MouseMove(640, 290);
        Assert.False(f.Engine.UIEvents.FocusVisible);
        Assert.Equal(Look.Highlighted, b[1].TargetGraphic!.Color);
        // Window y 290 is canvas y 430, the middle of B1. The focus was on B0 until now, so the
        // looks checked here come from the pointer alone.
        f.MouseDown(640, 290);
        Assert.Equal(Look.Pressed, b[1].TargetGraphic!.Color);
        f.MouseUp(640, 290);
        Assert.Equal(new[] { "B0", "B0", "B1" }, clicks);
        f.Click(640, 390); // the disabled one does nothing
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_the_left_stick_navigates_too()
    {
        var (f, b, _) = Column();
        // With the third button enabled a repeat moves by one place, so the button reached shows
        // how many repeats have fired.
        b[2].Interactable = true;
        b[0].Select();
        f.Input.SetKey(Key.Down, true);
        f.T.Frames(1);
        Assert.Same(b[1].SceneObject, f.Engine.UIEvents.Selected);
        f.T.Seconds(0.3f);
        Assert.Same(b[1].SceneObject, f.Engine.UIEvents.Selected);
        // The key has now been held for about 0.45 seconds. Resting on b[2] and not on b[3] means
        // that exactly one repeat came, somewhere after the first 0.3 seconds.
        f.T.Seconds(0.15f); // past the delay
        Assert.Same(b[2].SceneObject, f.Engine.UIEvents.Selected);
        f.Input.SetKey(Key.Down, false);
        f.T.Frames(1);

        var pad = f.Input.GetGamepad(0);
        pad.Connected = true;
        // Up is positive on the stick, and the slight lean to the right must not turn this into a
        // sideways move. One frame is enough to step from b[2] to b[1], and centring the stick at
        // once keeps it from repeating.
        pad.SetLeftStick(new Vector2(0.1f, 0.9f));
        f.T.Frames(1);
        pad.SetLeftStick(Vector2.Zero);
        f.T.Frames(1);
        Assert.Same(b[1].SceneObject, f.Engine.UIEvents.Selected);
    }

    [Fact]
    public void Slider_follows_the_mouse_and_steps_with_keys_while_focused()
    {
        var f = new UIFixture();
        var s = Widget<Slider>(f, "Volume", 100, 300, 400, 40);
        var below = Widget<Button>(f, "Below", 100, 200);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // Setting Value from code notifies the listeners too, which puts 0.5 first in seen.
        s.Value = 0.5f;
        f.T.Frames(1);

        // The slider covers x 100 to 500, so x 200 gives (200 - 100) / 400 = 0.25. The press alone
        // sets the value, before the mouse moves.
        f.MouseDown(200, 720 - 320); // a quarter along
        Assert.Equal(0.25f, s.Value, 3);
        f.MouseMove(900, 720 - 320); // dragging past the end clamps
        Assert.Equal(1f, s.Value);
        f.MouseUp(900, 720 - 320);
        Assert.Same(s.SceneObject, f.Engine.UIEvents.Selected);

        Tap(f, Key.Left);
        Assert.Equal(0.9f, s.Value, 3);
        Assert.Same(s.SceneObject, f.Engine.UIEvents.Selected); // left and right belong to the slider
        Tap(f, Key.Down);
        Assert.Same(below.SceneObject, f.Engine.UIEvents.Selected);
        // Only the first three reports are compared: 0.5 from code, 0.25 from the press and 1 from
        // the drag. The key step to 0.9 comes after them.
        Assert.Equal(new[] { 0.5f, 0.25f, 1f }, seen.GetRange(0, 3));

        s.WholeNumbers = true;
        s.MaxValue = 10;
        s.SetValueWithoutNotify(3.6f);
        Assert.Equal(4f, s.Value);
        int before = seen.Count;
        // Comparisons with NaN are false, so a plain range check would let it through. The value
        // goes from 4 to 0, a real change, and is reported once.
        s.Value = float.NaN; // bad input lands on the minimum, no crash
        Assert.Equal(0f, s.Value);
        Assert.Equal(before + 1, seen.Count);
    }

    [Fact]
    public void Check_mark_flips_its_graphic_unless_an_owner_drives_it()
    {
        var f = new UIFixture();
        var t = Widget<Toggle>(f, "Shake", 100, 300);
        var check = f.Engine.CreateObject("Check", t.Transform);
        t.Graphic = check;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        f.T.Frames(1);

        // The toggle starts on, so the first click turns it off and hides the check object; the
        // second brings both back.
        f.Click(150, 720 - 330);
        Assert.False(t.IsOn);
        Assert.False(check.ActiveSelf);
        f.Click(150, 720 - 330);
        Assert.True(check.ActiveSelf);
        Assert.Equal(new[] { false, true }, seen);

        int owner = 0;
        // A listener on OnClick is what makes it the owner: from then on a click only calls it,
        // and the toggle leaves its graphic as it was.
        t.OnClick.AddListener(() => owner++);
        f.Click(150, 720 - 330);
        Assert.Equal(1, owner);
        Assert.True(check.ActiveSelf); // the owner decides
    }

    [Fact]
    public void Dropdown_opens_over_the_page_chooses_by_keys_and_closes_on_outside_click_or_cancel()
    {
        var f = new UIFixture();
        var d = Widget<Dropdown>(f, "Quality", 100, 500, 300, 60);
        var caption = f.Engine.CreateObject("Caption", d.Transform);
        caption.AddComponent<RectTransform>().Stretch();
        d.CaptionText = caption.AddComponent<UIText>();
        d.AddOptions(new[] { "Low", "Medium", "High" });
        // Shows Medium in the caption without calling the listener, so the choice made further
        // down is the only entry in seen at the end.
        d.SetValueWithoutNotify(1);
        var later = Widget<Button>(f, "Later", 100, 300); // made after the dropdown, so the list must still draw above it
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        f.T.Frames(1);
        Assert.Equal("Medium", d.CaptionText.Text);

        f.Click(200, 720 - 530);
        Assert.True(d.IsOpen);
        // The open list is added as the last child of the canvas, and later siblings draw above
        // earlier ones; that is how it covers a widget made after the dropdown.
        var list = f.Canvas.Transform.GetChild(f.Canvas.Transform.ChildCount - 1).SceneObject;
        Assert.Equal("Quality List", list.Name);
        // The options are named from zero, so Option 1 is Medium: the list opens with the focus on
        // the current value.
        Assert.Equal("Option 1", f.Engine.UIEvents.Selected!.Name);

        Tap(f, Key.Down);
        Assert.Equal("Option 2", f.Engine.UIEvents.Selected!.Name);
        Tap(f, Key.Down); // the focus stays in the list
        Assert.Equal("Option 2", f.Engine.UIEvents.Selected!.Name);
        Tap(f, Key.Enter);
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.Value);
        Assert.Equal("High", d.CaptionText.Text);
        // The focus must return to the dropdown when its list closes, or keys would have nothing
        // to act on.
        Assert.Same(d.SceneObject, f.Engine.UIEvents.Selected);

        f.Click(200, 720 - 530);
        Assert.True(d.IsOpen);
        f.Click(1000, 100); // outside
        Assert.False(d.IsOpen);

        Tap(f, Key.Enter);
        Assert.True(d.IsOpen);
        // Press and release are stepped apart here, because CancelHandledThisFrame holds only for
        // the frame of the press and Tap would already have run past it.
        f.Input.SetKey(Key.Escape, true);
        f.T.Frames(1);
        Assert.True(f.Engine.UIEvents.CancelHandledThisFrame);
        f.Input.SetKey(Key.Escape, false);
        f.T.Frames(1);
        Assert.False(d.IsOpen);
        Assert.False(f.Engine.UIEvents.CancelHandledThisFrame);
        Assert.Equal(new[] { 2 }, seen);
        Assert.False(later.IsPressed);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_and_drag_within_its_content_and_follows_the_focus()
    {
        var f = new UIFixture();
        var view = f.Box("View", 100, 100, 400, 300, handler: false);
        var scroll = view.AddComponent<ScrollView>();
        var content = f.Engine.CreateObject("Content", view.Transform);
        var crt = content.AddComponent<RectTransform>();
        // Anchored to the top edge of the view with the pivot on its own top edge, the content
        // hangs downwards and keeps the view's width, and SizeDelta.Y is its full height. It is
        // 1000 high in a view of 300, which leaves 700 to scroll.
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 1000);
        scroll.Content = crt;
        var rows = new Button[10];
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = f.Engine.CreateObject("Row " + i, content.Transform);
            var rt = row.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, 90); rt.AnchoredPosition = new Vector2(0, -i * 100);
            row.AddComponent<UIImage>();
            rows[i] = row.AddComponent<Button>();
            rows[i].OnClick.AddListener(() => clicks++);
        }
        f.T.Frames(1);
        Assert.Equal(700f, scroll.MaxScroll);

        f.Input.MousePosition = new Vector2(300, 720 - 250);
        // Two notches down scroll 180, so one notch is worth 90 units. The 50 notches up that
        // follow would go far past the top and must stop at 0.
        f.Input.MouseWheel = -2f;
        f.T.Frames(1);
        Assert.Equal(180f, scroll.ScrollPosition);
        f.Input.MouseWheel = 50f;
        f.T.Frames(1);
        Assert.Equal(0f, scroll.ScrollPosition);

        // A drag that starts on a row scrolls and does not click it.
        f.MouseDown(300, 720 - 250);
        // The button under the pointer takes the press, but the drag goes to the view around it,
        // which is what lets a list of buttons be dragged.
        Assert.Equal("View", f.Engine.UIEvents.MousePointer.PointerDrag?.Name);
        f.MouseMove(300, 720 - 350);
        f.MouseUp(300, 720 - 350);
        // The content follows the pointer from canvas y 250 to 350, so it scrolls by 100. Row 0
        // then lies at canvas y 410 to 500, above the view's top at 400, and the point at y 450
        // tested below falls on its clipped part.
        Assert.Equal(100f, scroll.ScrollPosition, 2);
        Assert.Equal(0, clicks);
        // A row scrolled out of the viewport is not hit there.
        Assert.Null(f.Engine.UIEvents.RaycastAt(new Vector2(300, 720 - 450)));

        // The pad's right stick scrolls in real time.
        var pad = f.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetAxis(GamepadAxis.RightY, -1f);
        float before = scroll.ScrollPosition;
        f.T.Seconds(0.1f);
        pad.SetAxis(GamepadAxis.RightY, 0f);
        f.T.Frames(1);
        Assert.True(scroll.ScrollPosition > before + 100f, $"{before} -> {scroll.ScrollPosition}");

        // Back at the top, row 6 lies 600 to 690 units down the content while the view shows only
        // 0 to 300. The focus must therefore pull the scroll to between 390 and 600 for the whole
        // row to be visible.
        scroll.ScrollPosition = 0;
        rows[0].Select();
        for (int i = 0; i < 6; i++) Tap(f, Key.Down);
        Assert.Same(rows[6].SceneObject, f.Engine.UIEvents.Selected);
        var r = rows[6].GetComponent<RectTransform>()!.GetCanvasRect(new Vector2(1280, 720));
        Assert.True(r.Y >= 100 && r.Y + r.Height <= 400, $"row 6 at {r.Y}..{r.Y + r.Height}");
    }

    [Fact]
    public void A_dialog_holds_the_focus_and_takes_Cancel_until_it_ends()
    {
        var f = new UIFixture();
        var outside = Widget<Button>(f, "Outside", 100, 500);
        var dialog = f.Box("Dialog", 600, 100, 500, 400, handler: false);
        var ok = Widget<Button>(f, "Ok", 700, 300, parent: dialog.Transform);
        var no = Widget<Button>(f, "No", 700, 200, parent: dialog.Transform);
        int cancels = 0;
        // The first argument identifies the dialog: EndModal is given the same button to end it.
        // The focus is then limited to what lies under the dialog object, and Cancel calls the
        // callback.
        f.Engine.UIEvents.BeginModal(ok, dialog, () => cancels++);
        ok.Select();
        Tap(f, Key.Up);
        Assert.Same(ok.SceneObject, f.Engine.UIEvents.Selected); // the outside button is not reachable
        Tap(f, Key.Down);
        Assert.Same(no.SceneObject, f.Engine.UIEvents.Selected);
        f.Input.SetKey(Key.Escape, true); f.T.Frames(1);
        Assert.True(f.Engine.UIEvents.CancelHandledThisFrame);
        f.Input.SetKey(Key.Escape, false); f.T.Frames(1);
        // Cancel only calls the callback; the dialog goes on holding the focus until EndModal,
        // after which another Escape must leave the count at 1.
        Assert.Equal(1, cancels);
        f.Engine.UIEvents.EndModal(ok);
        Tap(f, Key.Escape);
        Assert.Equal(1, cancels);
        Assert.NotNull(outside);
    }

    [Fact]
    public void Focus_moves_only_among_the_front_canvas_selectables()
    {
        var f = new UIFixture();
        var back = Widget<Button>(f, "Back", 100, 500);
        var front = f.AddCanvas("Front", 5);
        var a = Widget<Button>(f, "A", 100, 300, parent: front.Transform);
        var b = Widget<Button>(f, "B", 100, 200, parent: front.Transform);
        f.T.Frames(1);
        // With nothing focused, the first press picks A on the front canvas. Back lies higher up
        // at y 500, so the second Up would reach it if the back canvas took part.
        Tap(f, Key.Up);
        Assert.Same(a.SceneObject, f.Engine.UIEvents.Selected);
        Tap(f, Key.Up);
        Assert.Same(a.SceneObject, f.Engine.UIEvents.Selected);
        // Hiding the canvas takes the focused A away with it, so the next key starts afresh among
        // the widgets of the canvas that is left.
        front.SceneObject.SetActive(false);
        f.T.Frames(1);
        Tap(f, Key.Down);
        Assert.Same(back.SceneObject, f.Engine.UIEvents.Selected);
        Assert.NotNull(b);
    }
}

/// <summary>How a canvas scales to the window.</summary>
public class CanvasScaleTests
{
    /// <summary>
    /// The scale is the geometric mean of the two window ratios. For 800 by 600 these are 800 /
    /// 1920 = 0.4167 and 600 / 1080 = 0.5556, their mean is 0.4811, and 800 / 0.4811 gives a width
    /// of about 1662.8. A larger minimum replaces that width; a minimum of 0 sets no limit.
    /// </summary>
    [Theory]
    // window, minimum width, expected canvas width
    [InlineData(1920f, 1080f, 0f, 1920f)]      // the reference itself
    [InlineData(1280f, 720f, 1840f, 1920f)]    // 16:9 is wide enough: the usual half-and-half match
    [InlineData(800f, 600f, 0f, 1662.77f)]     // 4:3 without a limit: narrower than a 1780-unit page
    [InlineData(800f, 600f, 1840f, 1840f)]     // 4:3 with one: the layout shrinks to fit
    [InlineData(600f, 1000f, 1840f, 1840f)]    // portrait
    public void A_minimum_width_keeps_narrow_windows_from_cutting_the_layout(float w, float h, float minimum, float width)
    {
        var canvas = new Canvas { ReferenceResolution = new Vector2(1920f, 1080f), MinimumWidth = minimum };
        var size = canvas.SizeFor(w, h);
        Assert.Equal(width, size.X, 0.05f);
        // When the minimum widens the canvas its height must grow in step: the portrait window of
        // 600 by 1000 gets 1840 by about 3067.
        Assert.Equal(w / h, size.X / size.Y, 3); // the window's shape is kept
    }
}
