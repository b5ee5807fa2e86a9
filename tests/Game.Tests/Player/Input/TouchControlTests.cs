/*
 * Drives the touch controls with a simulated mouse on a 1280×720 screen and checks the on-screen
 * button, the stick-type setting and the two sticks. Screen builds the engine and canvas, Mouse
 * performs one pointer step, and SettingsScreen builds the settings label with its stored values.
 * The setting travels through the "ControlType" integer: the settings tests check how it is shown
 * and written, and the stick tests check how it selects the aim stick's mode. Stored values have
 * to be written before the first frame, when the components read them.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Tests.PlayerTests;

/// <summary>The on-screen button, the stick-type setting and the two play-scene sticks.</summary>
public class TouchControlTests
{
    private static (TestEngine t, Canvas canvas) Screen()
    {
        var t = new TestEngine();
        t.Engine.Render.ScreenWidth = 1280;
        t.Engine.Render.ScreenHeight = 720;
        var canvas = t.Engine.CreateObject("Canvas").AddComponent<Canvas>(); // 1920×1080 reference: 2/3 px per unit
        return (t, canvas);
    }

    /// <summary>
    /// Takes window pixels with y counted from the top and runs one frame, so each call is one
    /// observable pointer step. To drag, call it again with the button still down.
    /// </summary>
    private static void Mouse(TestEngine t, float x, float y, bool down)
    {
        t.Engine.Input.MousePosition = new Vector2(x, y);
        t.Engine.Input.SetMouseButton(MouseButton.Left, down);
        t.Frames(1);
    }

    [Fact]
    public void Joybutton_is_pressed_from_pointer_down_to_pointer_up_even_when_released_elsewhere()
    {
        var (t, canvas) = Screen();
        var obj = t.Engine.CreateObject("Reload", canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        // Anchor and pivot in the lower left make the button cover x 0 to 200 and window y 520 to
        // 720, since canvas y counts upward. The press at (100, 650) is inside and (300, 300) is
        // outside.
        rect.Anchor(0, 0);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(300, 300);       // 200×200 px in the lower left
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Joybutton>();
        t.Frames(1);

        Mouse(t, 600, 300, true);                    // elsewhere
        Assert.False(button.Pressed);
        Mouse(t, 600, 300, false);
        Mouse(t, 100, 650, true);
        Assert.True(button.Pressed);
        Mouse(t, 300, 300, true);                    // dragged off, still held
        Assert.True(button.Pressed);
        Mouse(t, 300, 300, false);
        Assert.False(button.Pressed);
    }

    /// <summary>
    /// Prepares the settings and the label before the frame in which the component starts. A null
    /// stored value leaves the key unset, and "Stick" marks a label nobody has written to.
    /// </summary>
    private static (TestEngine t, JoysticChange change, UIText text) SettingsScreen(int? stored, string language)
    {
        var t = new TestEngine();
        if (stored.HasValue) t.Engine.Settings.SetInt("ControlType", stored.Value);
        t.Engine.Settings.SetString("Language", language);
        var text = t.Engine.CreateObject("Label").AddComponent<UIText>();
        text.Text = "Stick";
        var change = t.Engine.CreateObject("StickType").AddComponent<JoysticChange>();
        change.WhatTypeOfControl = text;
        t.Frames(1);
        return (t, change, text);
    }

    [Theory]
    [InlineData(3, "Eng", "Dynamic Joystick")]
    [InlineData(1, "Eng", "Fixed Joystick")]
    [InlineData(2, "Rus", "Плавающий Джойстик")]
    [InlineData(3, "Rus", "Динамичный Джойстик")]
    [InlineData(2, "rus", "Floating Joystick")]       // only "Rus" exactly means Russian
    [InlineData(null, "Eng", "Stick")]               // nothing stored: the scene text stays
    [InlineData(0, "Rus", "Stick")]
    [InlineData(4, "Eng", "Stick")]
    public void The_settings_screen_shows_the_stored_stick_type(int? stored, string language, string expected)
    {
        var (_, change, text) = SettingsScreen(stored, language);
        Assert.Equal(expected, text.Text);
        // The stored number is kept even when it names no stick type: 4 leaves the label alone but
        // still appears here, and a missing value reads as 0.
        Assert.Equal(stored ?? 0, change.SaveTypeOfControl);
        // Loading does not move the cycling position, which stays at 0; that is why the first
        // press gives fixed whatever was stored.
        Assert.Equal((TypeOfControl)0, change.controlType);
    }

    [Theory]
    [InlineData("Eng", new[] { "Fixed Joystick", "Floating Joystick", "Dynamic Joystick", "Fixed Joystick" })]
    [InlineData("Rus", new[] { "Фиксированный Джойстик", "Плавающий Джойстик", "Динамичный Джойстик", "Фиксированный Джойстик" })]
    public void Each_press_cycles_fixed_floating_dynamic_from_fixed_and_stores_the_choice(string language, string[] texts)
    {
        var (t, change, text) = SettingsScreen(3, language);   // whatever is stored, the first press picks fixed
        var stored = new List<int>();
        var shown = new List<string>();
        // Four presses, one more than there are types, so the step from dynamic (3) back to fixed
        // (1) is covered.
        for (int i = 0; i < 4; i++)
        {
            change.ShowAllControll();
            stored.Add(t.Engine.Settings.GetInt("ControlType"));
            shown.Add(text.Text);
            Assert.Equal(stored[^1], change.SaveTypeOfControl);
        }
        Assert.Equal(new[] { 1, 2, 3, 1 }, stored);
        Assert.Equal(texts, shown);
    }

    /// <summary>
    /// Values 1, 2 and 3 override the scene's mode, and those rows start from a different mode so
    /// the override shows. Missing or out-of-range values, here 4 and -1, keep the scene's mode.
    /// </summary>
    [Theory]
    [InlineData(null, StickMode.Fixed, StickMode.Fixed)]
    [InlineData(null, StickMode.Dynamic, StickMode.Dynamic)]
    [InlineData(1, StickMode.Floating, StickMode.Fixed)]
    [InlineData(2, StickMode.Fixed, StickMode.Floating)]
    [InlineData(3, StickMode.Fixed, StickMode.Dynamic)]
    [InlineData(4, StickMode.Floating, StickMode.Floating)]
    [InlineData(-1, StickMode.Dynamic, StickMode.Dynamic)]
    public void The_aim_stick_takes_the_stored_type_before_its_first_frame(int? stored, StickMode sceneMode, StickMode expected)
    {
        var (t, canvas) = Screen();
        if (stored.HasValue) t.Engine.Settings.SetInt("ControlType", stored.Value);
        var sticks = TouchSticks.Build(t.Engine, canvas.Transform, sceneMode);
        t.Frames(1);
        Assert.Equal(expected, sticks.Aim.Mode);
        // The setting concerns the aim stick alone; the movement stick stays floating in each row.
        Assert.Equal(StickMode.Floating, sticks.Movement.Mode);
        // A fixed stick shows its base at rest, while the other two modes keep it hidden until
        // touched.
        Assert.Equal(expected == StickMode.Fixed, sticks.Aim.Background!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_movement_stick_answers_on_the_lower_left_and_the_aim_stick_on_the_lower_right()
    {
        var (t, canvas) = Screen();
        var sticks = TouchSticks.Build(t.Engine, canvas.Transform);
        t.Frames(1);

        // The fixed aim base: 320 units across (about 213 px at this size) centred 300 units in from the lower right.
        var baseRect = sticks.Aim.Background!.GetCanvasRect(canvas.SizeFor(1280, 720));
        float scale = canvas.ScaleFor(1280, 720);
        Assert.True(baseRect.Width * scale >= 200f);
        // Converts canvas units to window pixels and flips y. The centre lies 300 units from each
        // edge, and 300 × 2/3 = 200, which gives (1080, 520).
        var aimCentre = new Vector2(baseRect.Center.X * scale, 720 - baseRect.Center.Y * scale);
        Assert.Equal(new Vector2(1280 - 200, 720 - 200), aimCentre);

        Mouse(t, aimCentre.X + 40, aimCentre.Y - 40, true);     // up and right of the aim base
        Assert.True(sticks.Aim.Horizontal > 0 && sticks.Aim.Vertical > 0);
        Assert.Equal(0f, sticks.Movement.Horizontal);
        Mouse(t, aimCentre.X + 40, aimCentre.Y - 40, false);
        Assert.Equal(Vector2.Zero, sticks.Aim.Direction);

        Mouse(t, 150, 600, true);                                // lower left: the floating stick appears there
        // The second step is 40 pixels lower at the same x. The stick's centre was set by the
        // press, so the horizontal value is exactly zero and the vertical one negative.
        Mouse(t, 150, 640, true);
        Assert.Equal(0f, sticks.Movement.Horizontal);
        Assert.True(sticks.Movement.Vertical < 0);
        Assert.Equal(Vector2.Zero, sticks.Aim.Direction);
        Mouse(t, 150, 640, false);
        Assert.Equal(Vector2.Zero, sticks.Movement.Direction);
    }
}
