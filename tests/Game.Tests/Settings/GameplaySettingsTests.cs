/*
 * Exercises the gameplay options through a running engine: a test builds the objects, puts any
 * stored value in place, steps a frame so the components start, and then reads the widgets and the
 * store. Sliders are driven by assigning their value, which runs the setting's handler, and
 * crosshair choices are made by calling the component's own methods. The order matters throughout,
 * because a value stored after the first frame would miss the start-up read. Sensitivity and slow
 * motion are kept in the plain settings store, while the crosshair index is kept in the protected
 * one.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Settings;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>Gamepad sensitivity, slow-motion frequency, the crosshair glyph and the self-disabling button.</summary>
public class GameplaySettingsTests
{
    /// <summary>
    /// Builds a bare slider on its own object. Passing false for whole numbers lets a fraction such
    /// as 7.5 reach the setting, so that the rounding under test is the setting's and not the
    /// slider's.
    /// </summary>
    private static Slider NewSlider(SettingsWorld w, float min, float max, bool whole)
    {
        var obj = w.Engine.CreateObject("Slider");
        obj.AddComponent<RectTransform>();
        var s = obj.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        return s;
    }

    /// <summary>
    /// The two halves show the rounding rule: 7.5 goes up to 8 and 6.5 goes down to 6, since both
    /// land on the even neighbour. Ordinary fractions go to the nearest number, so 3.2 gives 3 and
    /// 9.51 gives 10, and the label is the rounded number times ten.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 8, "80%")]
    [InlineData(6.5f, 6, "60%")]
    [InlineData(3.2f, 3, "30%")]
    [InlineData(9.51f, 10, "100%")]
    public void Sensitivity_rounds_halves_to_even_stores_and_shows_ten_times_in_percent(float slid, int stored, string shown)
    {
        using var w = new SettingsWorld();
        var slider = NewSlider(w, 1f, 10f, false);
        var text = w.Rect("Value", Vector2.Zero).AddComponent<UIText>();
        var setting = w.Add<StickSensitiveSetting>("Sensitivity", s => { s._stickSliders = slider; s._sensitiveValueText = text; });
        // One frame lets the setting start, read the store and fill in the slider and label. The
        // slider must not be moved before this, or the checks for an absent key would see a
        // changed value.
        w.Frames(1);
        Assert.Equal(7f, slider.Value); // absent: shown as 7, not written
        Assert.Equal("70%", text.Text);
        Assert.False(w.Settings.HasKey(StoreKeys.GamepadSensitive));

        slider.Value = slid; // the handler is the slider's change listener
        Assert.Equal(stored, setting._stickSensitiveValue);
        Assert.Equal(stored, w.Settings.GetInt(StoreKeys.GamepadSensitive));
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void A_damaged_sensitivity_shows_the_default_with_one_log_line()
    {
        using var w = new SettingsWorld();
        w.Settings.SetInt(StoreKeys.GamepadSensitive, -4);
        var slider = NewSlider(w, 1f, 10f, false);
        w.Add<StickSensitiveSetting>("Sensitivity", s => s._stickSliders = slider);
        // Three frames rather than one show that the complaint about -4 is not repeated while the
        // scene keeps running.
        w.Frames(3);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(1, w.LogCount("stored sensitivity"));
    }

    /// <summary>
    /// Runs two engines one after the other on the same settings folder, which stands for closing
    /// and reopening the game. The second engine can learn the value 8 only from what the first one
    /// wrote to disk.
    /// </summary>
    [Fact]
    public void Slow_motion_off_survives_a_restart_and_reads_off()
    {
        // A fresh GUID in the folder name keeps parallel or aborted runs from reading each other's
        // settings.
        string dir = Path.Combine(Path.GetTempPath(), "tilearena-slowmo-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log();
            var first = new GameEngine(log, SettingsStore.Open(dir, log), ProtectedStore.InMemory(log));
            var obj = first.CreateObject("Slow Motion");
            var slider = obj.AddComponent<Slider>();
            slider.MinValue = 1f; slider.MaxValue = 8f; slider.WholeNumbers = true;
            var setting = obj.AddComponent<SlowMotionSetting>();
            setting._randomSliders = slider;
            first.Step(1f / 60f);
            Assert.Equal(3f, slider.Value); // absent: 3
            slider.Value = 8f;
            // The save has to come before the folder is opened again below, because the second
            // store is a separate instance that reads from disk.
            first.SaveStores();

            // This world only lends its log to the second engine. The settings, objects and frame
            // step below belong to that second engine, so stepping the world instead would not
            // start them.
            using var w = new SettingsWorld();
            var settings = SettingsStore.Open(dir, w.Engine.Log);
            var second = new GameEngine(w.Engine.Log, settings, ProtectedStore.InMemory(w.Engine.Log));
            var obj2 = second.CreateObject("Slow Motion");
            var slider2 = obj2.AddComponent<Slider>();
            slider2.MinValue = 1f; slider2.MaxValue = 8f; slider2.WholeNumbers = true;
            var text = obj2.AddComponent<UIText>();
            var again = obj2.AddComponent<SlowMotionSetting>();
            again._randomSliders = slider2;
            again._valueText = text;
            second.Step(1f / 60f);
            Assert.Equal(8, again._spawnTimerValueInt);
            Assert.Equal(8f, slider2.Value);
            Assert.Equal("off", text.Text);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Takes a half and an ordinary fraction through the same rounding: 4.5 is stored as 4, and 7.6
    /// becomes 8, the top of the range, which is worded as off instead of as a number. With the
    /// language stored as "Rus" that word comes out in Russian.
    /// </summary>
    [Fact]
    public void Slow_motion_values_round_to_even_and_log_the_number()
    {
        using var w = new SettingsWorld();
        w.Settings.SetString(StoreKeys.Language, "Rus");
        var slider = NewSlider(w, 1f, 8f, false);
        var text = w.Rect("Value", Vector2.Zero).AddComponent<UIText>();
        var setting = w.Add<SlowMotionSetting>("Slow Motion", s => { s._randomSliders = slider; s._valueText = text; });
        w.Frames(1);
        slider.Value = 4.5f;
        Assert.Equal(4, w.Settings.GetInt(StoreKeys.SlowMoValue));
        Assert.Equal("4", text.Text);
        Assert.True(w.T.LogSink.Contains("4"));
        slider.Value = 7.6f;
        Assert.Equal("выкл", text.Text);
    }

    /// <summary>
    /// Builds a crosshair, one button per glyph and the marker, then runs the first frame. A null
    /// argument leaves the key absent, which differs from storing 0. Button i sits at x = 10 * i,
    /// so the marker's x tells which button it moved to: index 6 gives 60. The caller owns the
    /// returned world and must dispose it.
    /// </summary>
    private static (SettingsWorld W, SwithCrosshairs C, Text3D Cross, Button[] Buttons) Crosshair(int? stored)
    {
        var w = new SettingsWorld();
        if (stored.HasValue) w.Protected.SetInt(StoreKeys.Aim, stored.Value);
        var crossObj = w.Engine.CreateObject("Crosshair");
        var cross = crossObj.AddComponent<Text3D>();
        // A text that is no glyph choice, so a test can tell "left alone" from "set to the first
        // glyph".
        cross.Text = "own";
        var buttons = new Button[CrosshairGlyphs.All.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = w.Engine.CreateObject("Glyph " + i);
            b.AddComponent<RectTransform>().AnchoredPosition = new Vector2(i * 10f, 0f);
            buttons[i] = b.AddComponent<Button>();
        }
        var marker = w.Rect("Chosen", new Vector2(0f, -40f)).GetComponent<RectTransform>()!;
        var c = w.Add<SwithCrosshairs>("Crosshairs", s => { s.Cross = cross; s.SelectedButton = buttons; s.chosenMarker = marker; });
        w.Frames(1);
        return (w, c, cross, buttons);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(6, 6)]
    [InlineData(13, 13)]
    public void The_stored_glyph_shows_as_the_scene_starts(int? stored, int index)
    {
        var (w, c, cross, buttons) = Crosshair(stored);
        using var _ = w;
        Assert.Equal(CrosshairGlyphs.All[index], cross.Text);
        Assert.Equal(index, c.SetCross);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.Equal(index * 10f, c.chosenMarker!.AnchoredPosition.X);
    }

    /// <summary>
    /// Tries both sides of the valid range: 13 is accepted in the test above, while 14, one step
    /// further, is refused just like 99 and -1. The refusal costs one log line and leaves the
    /// buttons usable.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_glyph_out_of_range_leaves_the_crosshairs_own_text(int stored)
    {
        var (w, _, cross, buttons) = Crosshair(stored);
        using var __ = w;
        Assert.Equal("own", cross.Text);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        Assert.Equal(1, w.LogCount("stored crosshair"));
    }

    /// <summary>
    /// Calls the operations by name through reflection, so a renamed or non-public method fails
    /// here. Position i in the name list must match glyph i and the stored number i.
    /// </summary>
    [Fact]
    public void Each_operation_shows_and_stores_its_glyph_with_the_numbering_that_skips_12()
    {
        var (w, c, cross, buttons) = Crosshair(null);
        using var _ = w;
        for (int i = 0; i < SwithCrosshairs.OperationNames.Length; i++)
        {
            typeof(SwithCrosshairs).GetMethod(SwithCrosshairs.OperationNames[i])!.Invoke(c, null);
            Assert.Equal(CrosshairGlyphs.All[i], cross.Text);
            Assert.Equal(i, w.Protected.GetInt(StoreKeys.Aim));
            Assert.All(buttons, b => Assert.False(b.Interactable)); // a choice closes the row
            // The choice just made has disabled the row, so it is opened again by hand. Without
            // this the next pass would find the buttons disabled already and prove nothing.
            foreach (var b in buttons) b.Interactable = true;
            Assert.Equal(i * 10f, c.chosenMarker!.AnchoredPosition.X);
        }
        // Names count from 1 and have no 12, so 1 to 11 map to indexes 0 to 10 and 13 maps to
        // index 11, not 12.
        c.SelectAim13();
        Assert.Equal(11, w.Protected.GetInt(StoreKeys.Aim));
        Assert.Equal("\u0F0D", cross.Text);
    }

    [Fact]
    public void The_in_game_crosshair_takes_the_stored_glyph_as_the_play_scene_starts()
    {
        // The index goes into the protected store through the callback that runs before the scene
        // loads, because the crosshair reads it as the scene starts.
        using var w = new PlayerGTests.PlayerWorld(beforeLoad: e => e.Protected.SetInt(StoreKeys.Aim, 7));
        w.Frames(1);
        Assert.Equal("\u0A3E", w.Crosshair.GetComponent<Text3D>()!.Text);
    }

    [Fact]
    public void A_button_switches_itself_off_once_pressed()
    {
        using var w = new SettingsWorld();
        var button = w.Add<Button>("Button");
        var off = button.SceneObject.AddComponent<NonInteractable>();
        // The component's handler is attached to the button it sits on. The test does not assign
        // thisButton, so the last check shows that the component found its own button.
        button.OnClick.AddListener(off.DeactiveButton);
        w.Frames(1);
        button.Press();
        Assert.False(button.Interactable);
        Assert.Same(button, off.thisButton);
    }
}
