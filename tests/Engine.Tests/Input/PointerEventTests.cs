/*
 * Checks which UI element a pointer hits and which down, drag, up and click events follow from it.
 * Tests lay out boxes through UIFixture, whose PointerRecorder components write "name.kind" into
 * one shared journal, then press and move the mouse or fingers. Take returns the journal and
 * empties it, so comparing it checks the order of events and the absence of others since the last
 * call. Pointer positions are window pixels with y down, boxes are in canvas units with y up. At
 * the default reference size, window (100, 620) is therefore canvas (100, 100).
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Input;

public class PointerEventTests
{
    // A 200×100 box pinned 10 units in from the upper-right corner of a 1920×1080 canvas, shown at 1280×720
    // (2/3 pixel per unit): x 1140..1273.3 px, y 6.7..73.3 px from the top.
    [Theory]
    [InlineData(1200, 40, true)]
    [InlineData(1141, 7, true)]
    [InlineData(1135, 40, false)]
    [InlineData(1200, 80, false)]
    [InlineData(1276, 40, false)]
    [InlineData(140, 680, false)]   // where it would be if the anchors were ignored (lower left)
    public void Hit_testing_follows_anchors_pivot_and_canvas_scale(float x, float y, bool hit)
    {
        var f = new UIFixture(1920, 1080);
        f.Element("corner", null, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(200, 100));
        // The hit case also fixes the order on release: up comes before click. A miss must leave
        // the journal empty.
        f.Click(x, y);
        Assert.Equal(hit ? new[] { "corner.down", "corner.up", "corner.click" } : Array.Empty<string>(), f.Take());
    }

    [Fact]
    public void A_stretched_child_resolves_inside_its_parent()
    {
        var f = new UIFixture();
        // The panel neither catches the pointer nor records, so a click that misses the bar leaves
        // no trace.
        var panel = f.Box("panel", 100, 100, 400, 200, handler: false, target: false);
        // Anchored along the panel's top edge, the bar is 400 − 20 = 380 wide and 50 high, and its
        // pivot hangs it down from y 300. The second click lands at canvas y 240, just below it,
        // and the third at x 105, just left of it.
        var bar = f.Element("bar", panel.Transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-20, 50));
        // bar: x 110..490, y 250..300 in canvas units -> window y 420..470
        f.Click(300, 440);
        f.Click(300, 480);
        f.Click(105, 440);
        Assert.Equal(new[] { "bar.down", "bar.up", "bar.click" }, f.Take());
        Assert.Equal(new UIRectangle(110, 250, 380, 50), bar.GetComponent<RectTransform>()!.GetCanvasRect(new Vector2(1280, 720)));
    }

    [Fact]
    public void The_front_most_element_gets_the_press_later_siblings_and_children_first()
    {
        var f = new UIFixture();
        var back = f.Box("back", 0, 0, 600, 600);
        f.Box("child", 50, 50, 100, 100, back.Transform);
        f.Box("front", 300, 0, 600, 600);
        f.Click(100, 620);   // canvas (100, 100): back and its child -> the child
        f.Click(400, 620);   // back and front overlap -> front (a later sibling)
        f.Click(250, 620);   // only back
        Assert.Equal(new[] { "child.down", "child.up", "child.click", "front.down", "front.up", "front.click", "back.down", "back.up", "back.click" }, f.Take());
    }

    [Fact]
    public void Canvases_are_tested_by_sort_order_then_by_the_one_shown_later()
    {
        var f = new UIFixture();
        var high = f.AddCanvas("high", 5);
        var late = f.AddCanvas("late", 0);
        f.Box("base", 0, 0, 400, 400);
        f.Box("onLate", 0, 0, 400, 400, late.Transform);
        f.Box("onHigh", 200, 200, 400, 400, high.Transform);
        f.Click(300, 420);    // canvas (300, 300): all three -> the higher sort order
        f.Click(100, 620);    // base and onLate at order 0 -> the canvas shown later
        // Disabling the canvas takes its boxes out of hit testing, so the same point now falls
        // through to onLate.
        high.Enabled = false;
        f.Click(300, 420);
        Assert.Equal(new[] { "onHigh.down", "onHigh.up", "onHigh.click", "onLate.down", "onLate.up", "onLate.click", "onLate.down", "onLate.up", "onLate.click" }, f.Take());
    }

    [Fact]
    public void Inactive_objects_disabled_images_and_images_without_raycast_target_let_the_pointer_through()
    {
        var f = new UIFixture();
        f.Box("below", 0, 0, 400, 400);
        // The boxes from here on lie over "below" and were created later, so one that wrongly
        // caught the pointer would take the click from it. The child of parentOff is itself active
        // and is excluded only through its parent.
        var hidden = f.Box("hidden", 0, 0, 400, 400);
        var parentOff = f.Box("parentOff", 0, 0, 400, 400, handler: false, target: false);
        f.Box("childOfOff", 0, 0, 400, 400, parentOff.Transform);
        var imageOff = f.Box("imageOff", 0, 0, 400, 400);
        f.Box("noTarget", 0, 0, 400, 400, target: false);
        hidden.SetActive(false);
        parentOff.SetActive(false);
        imageOff.GetComponent<UIImage>()!.Enabled = false;
        f.Click(100, 600);
        Assert.Equal(new[] { "below.down", "below.up", "below.click" }, f.Take());
    }

    [Fact]
    public void A_target_without_handlers_passes_the_event_to_its_parent_and_blocks_what_is_under_it()
    {
        var f = new UIFixture();
        f.Box("under", 0, 0, 400, 400);
        var button = f.Box("button", 0, 0, 300, 300, target: false);
        f.Box("label", 0, 0, 200, 200, button.Transform, handler: false);   // catches the pointer, has no handler
        f.Box("cover", 250, 250, 100, 100, handler: false);                  // catches the pointer, nothing above it handles
        f.Click(100, 620);
        // Canvas (300, 300) lies in both cover and under. The cover has no handler on itself or
        // its parents, so the click is lost and does not reach under.
        f.Click(300, 420);
        Assert.Equal(new[] { "button.down", "button.up", "button.click" }, f.Take());
    }

    [Fact]
    public void The_release_goes_to_the_pressed_element_and_a_click_needs_the_release_on_it()
    {
        var f = new UIFixture();
        f.Box("a", 0, 0, 200, 200);
        f.Box("b", 400, 0, 200, 200);
        f.MouseDown(100, 620);
        // The pointer is now over b, but the drag still goes to a, where the press began; b hears
        // nothing, not even the release.
        f.MouseMove(500, 620);
        f.MouseUp(500, 620);
        Assert.Equal(new[] { "a.down", "a.drag", "a.up" }, f.Take());
        f.MouseDown(100, 620);
        f.MouseMove(150, 620);
        f.MouseUp(120, 620);    // moved again on the release frame: a last drag, then up
        Assert.Equal(new[] { "a.down", "a.drag", "a.drag", "a.up", "a.click" }, f.Take());
    }

    [Fact]
    public void Drags_report_positions_in_canvas_units_and_one_event_object_per_pointer_is_reused()
    {
        var f = new UIFixture(1920, 1080);
        var box = f.Box("box", 0, 0, 600, 600);
        f.MouseDown(100, 620);
        f.MouseMove(200, 620);
        f.MouseMove(200, 620);  // no movement, no drag
        f.MouseUp(200, 620);
        var rec = box.GetComponent<PointerRecorder>()!;
        Assert.Equal(new[] { "box.down", "box.drag", "box.up", "box.click" }, f.Take());
        // Seen holds references to one object, so its entries show the pointer's latest state and
        // not the state at the time of each event. That is why Seen[0] describes the new press
        // further down, and why a handler cannot keep the event as a snapshot.
        Assert.All(rec.Seen, e => Assert.Same(rec.Seen[0], e));
        Assert.Equal(PointerEventData.MousePointerId, rec.Seen[0].PointerId);
        f.MouseDown(300, 660);
        var e0 = rec.Seen[0];
        Assert.Equal(new Vector2(450, 90), e0.CanvasPosition);   // 300 px = 450 units; 720 - 660 = 60 px = 90 units
        Assert.Same(f.Canvas, e0.Canvas);
        Assert.Same(box, e0.PointerPress);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_the_mouse_waits_while_fingers_are_down()
    {
        var f = new UIFixture();
        f.Box("left", 0, 0, 400, 720);
        f.Box("right", 800, 0, 480, 720);
        f.Fingers((1, 100, 300));
        f.Fingers((1, 100, 300), (2, 900, 300));
        f.MouseDown(900, 100);                // a mirrored mouse press while fingers are down: ignored
        // Leaving finger 1 out of the list lifts it. It was last over left, so it gets both up and
        // click, while finger 2 has moved 50 pixels and drags.
        f.Fingers((2, 950, 300));             // finger 1 lifted
        // The mouse button is still down over right when the last finger lifts. The ignored press
        // must not be made up for now, so neither this frame nor the mouse release adds events.
        f.Fingers();
        f.MouseUp(900, 100);
        Assert.Equal(new[] { "left.down", "right.down", "right.drag", "left.up", "left.click", "right.up", "right.click" }, f.Take());
    }

    [Fact]
    public void Buttons_run_their_click_list_only_when_interactable_and_a_failing_listener_does_not_stop_the_others()
    {
        var f = new UIFixture();
        var obj = f.Box("ok", 0, 0, 200, 100, handler: false);
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        // The failing listener is added first, so the count shows that the ones after it still
        // run.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => clicks++);
        f.MouseDown(50, 680);
        Assert.True(button.IsPressed);
        f.MouseUp(50, 680);
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);
        Assert.Single(f.T.LogSink.Lines, l => l.Message.Contains("listener broke"));

        button.Interactable = false;
        f.Click(50, 680);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        f.Engine.UIEvents.Selected = obj;     // focus: the "Submit" button presses the selected button
        f.Input.SetKey(Key.Enter, true);
        // Enter stays down for both frames but counts as one press, taking clicks from 1 to 2.
        f.T.Frames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_listener_added_during_a_click_runs_from_the_next_click()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        // The first Invoke records "a" and adds a listener that has to wait. The second records
        // "a" and "b" and adds another, which in turn does not run yet; a third call would record
        // "a", "b", "b".
        e.AddListener(() => { calls.Add("a"); e.AddListener(() => calls.Add("b")); });
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "a", "a", "b" }, calls);
    }
}
