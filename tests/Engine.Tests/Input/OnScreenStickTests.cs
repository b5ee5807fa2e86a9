/*
 * Drives an on-screen stick with simulated mouse and finger input and checks the value it reports,
 * where its base and knob stand, and whether it counts as held. The nested fixture builds the
 * stick on a UIFixture canvas; the template test sets up its own. The UIFixture input helpers set
 * the input and then run one engine frame, so the stick has reacted by the time an assertion reads
 * it. Steps within a test build on each other: a later press starts from the state the earlier
 * ones left. Expected values follow from a base radius of 100 pixels.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Input;

public class OnScreenStickTests
{
    // The stick's area is the left half of a 1280×720 canvas (1 unit = 1 pixel); its 200-unit base rests at the
    // area's centre, window (320, 360). Offsets below are in window pixels: +y is down the screen.
    private sealed class Fixture
    {
        public readonly UIFixture UI = new();
        public readonly OnScreenStick Stick;
        public RectTransform Base => Stick.Background!;
        public RectTransform Knob => Stick.Handle!;

        /// <summary>
        /// Anchors from (0, 0) to (0.5, 1) with no extra size make the area 640×720 pixels, which
        /// puts its centre at (320, 360). One frame runs before the test sends its first input.
        /// </summary>
        public Fixture(StickMode mode)
        {
            Stick = OnScreenStick.Create(UI.Engine, UI.Canvas.Transform, "Stick", mode, Vector2.Zero, baseSize: 200, handleSize: 80);
            var area = Stick.GetComponent<RectTransform>()!;
            area.AnchorMin = Vector2.Zero;
            area.AnchorMax = new Vector2(0.5f, 1f);
            area.SizeDelta = Vector2.Zero;
            UI.T.Frames(1);
        }

        public Vector2 Value => new(Stick.Horizontal, Stick.Vertical);
        /// <summary>
        /// Canvas y counts up from the bottom and window y down from the top, hence 720 minus y: a
        /// base centred at canvas (150, 220) gives window (150, 500).
        /// </summary>
        public Vector2 BaseCentreOnScreen()
        {
            var c = Base.GetCanvasRect(new Vector2(1280, 720)).Center;
            return new Vector2(c.X, 720 - c.Y);
        }
    }

    /// <summary>
    /// Columns are the pointer offset in pixels, then the expected horizontal and vertical value.
    /// With radius 100, (60, −80) gives (0.6, 0.8); y changes sign because up is positive for the
    /// stick. (−300, −300) is about 424.26 long, so it is cut to length 1 with its direction kept:
    /// 300 / 424.26 ≈ 0.70711 per axis.
    /// </summary>
    public static IEnumerable<object[]> Deflections() => new[]
    {
        new object[] { 60f, -80f, 0.6f, 0.8f },     // both axes non-zero
        new object[] { -50f, 0f, -0.5f, 0f },      // exactly one axis zero
        new object[] { 0f, 30f, 0f, -0.3f },
        new object[] { 300f, 0f, 1f, 0f },         // clamped at the edge of the base
        new object[] { -300f, -300f, -0.70711f, 0.70711f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void A_fixed_stick_reads_the_offset_from_its_base_in_base_radii(float dx, float dy, float h, float v)
    {
        var f = new Fixture(StickMode.Fixed);
        f.UI.MouseDown(320 + dx, 360 + dy);
        Assert.Equal(h, f.Stick.Horizontal, 5);
        Assert.Equal(v, f.Stick.Vertical, 5);
        if (h == 0f) Assert.Equal(0f, f.Stick.Horizontal);     // exactly, not nearly
        if (v == 0f) Assert.Equal(0f, f.Stick.Vertical);
        // The five-decimal comparison above would accept 1.000001; this range check does not.
        Assert.InRange(f.Stick.Horizontal, -1f, 1f);
        Assert.InRange(f.Stick.Vertical, -1f, 1f);
        Assert.Equal(new Vector2(320, 360), f.BaseCentreOnScreen());  // a fixed base never moves

        f.UI.MouseUp(320 + dx, 360 + dy);
        Assert.Equal(Vector2.Zero, f.Value);
        Assert.False(f.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, f.Knob.AnchoredPosition);
    }

    [Fact]
    public void The_knob_follows_the_value_within_the_handle_range_and_the_dead_zone_reads_exactly_zero()
    {
        var f = new Fixture(StickMode.Fixed);
        f.Stick.HandleRange = 0.5f;
        f.Stick.DeadZone = 0.2f;
        f.UI.MouseDown(335, 360);              // 0.15 radii: inside the dead zone
        Assert.Equal(Vector2.Zero, f.Value);
        // Being held does not depend on the value: a press inside the dead zone reads zero but
        // still owns the pointer.
        Assert.True(f.Stick.IsHeld);
        f.UI.MouseMove(320, 160);              // two radii up
        Assert.Equal(new Vector2(0, 1), f.Value);
        Assert.Equal(new Vector2(0, 50), f.Knob.AnchoredPosition);  // radius 100 × range 0.5
        // 60 pixels are 0.6 radii, so the knob sits at 0.6 × 50 = 30. Rescaling the part beyond
        // the dead zone would give (0.6 − 0.2) / 0.8 = 0.5 and a knob at 25, which this rules out.
        f.UI.MouseMove(380, 360);
        Assert.Equal(30f, f.Knob.AnchoredPosition.X, 4);
        Assert.Equal(0f, f.Knob.AnchoredPosition.Y);
    }

    [Fact]
    public void A_floating_stick_hides_its_base_until_pressed_and_centres_it_under_each_press()
    {
        var f = new Fixture(StickMode.Floating);
        Assert.False(f.Base.SceneObject.ActiveSelf);
        f.UI.MouseDown(150, 500);
        Assert.True(f.Base.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(150, 500), f.BaseCentreOnScreen());
        // The base is centred under the press, so the offset, and with it the value, starts at
        // zero wherever the press lands.
        Assert.Equal(Vector2.Zero, f.Value);
        f.UI.MouseMove(200, 500);
        Assert.Equal(new Vector2(0.5f, 0), f.Value);
        f.UI.MouseMove(500, 500);
        Assert.Equal(new Vector2(1, 0), f.Value);
        Assert.Equal(new Vector2(150, 500), f.BaseCentreOnScreen());   // floating: the base stays put while held
        f.UI.MouseUp(500, 500);
        Assert.Equal(Vector2.Zero, f.Value);
        Assert.False(f.Base.SceneObject.ActiveSelf);

        f.UI.MouseDown(400, 200);
        Assert.Equal(new Vector2(400, 200), f.BaseCentreOnScreen());
    }

    [Fact]
    public void A_dynamic_stick_drags_its_base_along_past_the_threshold()
    {
        var f = new Fixture(StickMode.Dynamic);
        f.UI.MouseDown(200, 400);
        Assert.Equal(new Vector2(200, 400), f.BaseCentreOnScreen());
        // The pointer is 300 pixels from the base and may be at most 100 away, so the base follows
        // by 200, from x 200 to 400.
        f.UI.MouseMove(500, 400);                                         // three radii right
        Assert.Equal(new Vector2(1, 0), f.Value);
        Assert.Equal(new Vector2(400, 400), f.BaseCentreOnScreen());      // now one radius behind the pointer
        // Measured from the moved base: (350 − 400) / 100 = −0.5. Against the first press point it
        // would have been +1.
        f.UI.MouseMove(350, 400);                                         // back towards the moved base
        Assert.Equal(-0.5f, f.Stick.Horizontal, 5);
        f.UI.MouseUp(350, 400);
        Assert.Equal(Vector2.Zero, f.Value);
        f.UI.MouseDown(100, 100);
        Assert.Equal(new Vector2(100, 100), f.BaseCentreOnScreen());      // re-centred on the next press
    }

    [Fact]
    public void Switching_modes_places_or_hides_the_base_and_lets_go()
    {
        var f = new Fixture(StickMode.Fixed);
        f.UI.MouseDown(400, 360);
        // The mouse button is still down here. Changing the mode alone must end the hold, as no
        // frame runs before the value is read.
        f.Stick.Mode = StickMode.Floating;
        Assert.Equal(Vector2.Zero, f.Value);
        Assert.False(f.Base.SceneObject.ActiveSelf);
        f.UI.MouseUp(400, 360);
        // This floating press carries the base to (100, 100), so returning to Fixed has a
        // displaced base to put back.
        f.UI.MouseDown(100, 100);
        f.UI.MouseUp(100, 100);
        f.Stick.Mode = StickMode.Fixed;
        Assert.True(f.Base.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(320, 360), f.BaseCentreOnScreen());
    }

    [Fact]
    public void One_finger_holds_the_stick_and_a_second_one_on_its_area_changes_nothing()
    {
        var f = new Fixture(StickMode.Fixed);
        f.UI.Fingers((4, 370, 360));
        // Finger 9 is a full radius above the centre; had it taken over the stick, the value would
        // read (0, 1).
        f.UI.Fingers((4, 370, 360), (9, 320, 260));
        Assert.Equal(new Vector2(0.5f, 0), f.Value);
        f.UI.Fingers((4, 370, 360));           // the second finger lifts: still held by the first
        Assert.Equal(new Vector2(0.5f, 0), f.Value);
        Assert.True(f.Stick.IsHeld);
        f.UI.Fingers();
        Assert.Equal(Vector2.Zero, f.Value);
    }

    [Fact]
    public void Switching_the_stick_off_while_held_returns_it_to_rest()
    {
        var f = new Fixture(StickMode.Floating);
        f.UI.MouseDown(300, 300);
        f.UI.MouseMove(350, 250);
        Assert.NotEqual(Vector2.Zero, f.Value);
        // The reset happens inside SetActive, since the value is read without another frame. The
        // release then arrives while the stick is off, and the next press must still be accepted.
        f.Stick.SceneObject.SetActive(false);
        Assert.Equal(Vector2.Zero, f.Value);
        Assert.False(f.Stick.IsHeld);
        f.UI.MouseUp(350, 250);
        f.Stick.SceneObject.SetActive(true);
        f.UI.MouseDown(200, 200);
        Assert.True(f.Stick.IsHeld);
        Assert.True(f.UI.T.NoExceptionsLogged);
    }

    [Fact]
    public void A_stick_built_in_a_template_keeps_the_base_position_set_there()
    {
        var ui = new UIFixture();
        var template = new Template<OnScreenStick>("stick", e =>
        {
            var s = OnScreenStick.Create(e, ui.Canvas.Transform, "Stick", StickMode.Fixed, Vector2.Zero, 200, 80);
            s.GetComponent<RectTransform>()!.Stretch();
            s.Background!.Anchor(0, 0);
            // With the base anchored at the lower left, this is its offset in canvas units from
            // that corner. The trip through Floating and back below makes the stick place its base
            // again, which must use this position.
            s.FixedPosition = new Vector2(150, 150);
            return s;
        });
        var stick = ui.Engine.Instantiate(template);
        stick.Mode = StickMode.Floating;
        stick.Mode = StickMode.Fixed;
        Assert.Equal(new Vector2(150, 150), stick.Background!.AnchoredPosition);
        ui.MouseDown(150, 720 - 150 - 50);   // half a radius above the base centre
        Assert.Equal(new Vector2(0, 0.5f), new Vector2(stick.Horizontal, stick.Vertical));
    }
}
