/*
 * Follows display settings from storage to the renderer and back, first through the start-up code
 * and the display options alone, then through the real menu. The smaller tests store values, apply
 * them and read the renderer. The menu tests build the menu, run frames so that it is laid out,
 * and press its buttons. Those also touch static state shared by the whole test process, so they
 * call Reset at both ends.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Settings;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>The stored display settings at start, the desktop options, and the settings pages of the menu.</summary>
public class DisplaySettingsTests
{
    [Fact]
    public void Stored_display_settings_apply_at_start_and_a_new_quality_level_is_kept()
    {
        using var w = new SettingsWorld();
        w.Settings.SetInt(StoreKeys.QualityLevel, 5);
        w.Settings.SetInt(StoreKeys.Fullscreen, 1);
        w.Settings.SetInt(StoreKeys.WindowWidth, 1600);
        w.Settings.SetInt(StoreKeys.WindowHeight, 900);
        w.Settings.SetInt(StoreKeys.VSync, 0);
        DisplaySettings.ApplyAtStart(w.Engine);
        Assert.Equal(QualityProfile.Ultra, w.Render.QualityLevel);
        Assert.True(w.Render.Fullscreen);
        Assert.Equal((1600, 900), (w.Render.WindowWidth, w.Render.WindowHeight));
        Assert.False(w.Render.VSync);
        // A target rate of -1 stands for no cap, the result when no cap is stored.
        Assert.Equal(-1, w.Render.TargetFrameRate);

        // Applying the settings at start also links later quality changes to storage, so setting
        // the renderer's level is enough to save it.
        w.Render.QualityLevel = QualityProfile.Low; // the menu's dropdown
        Assert.Equal(QualityProfile.Low, w.Settings.GetInt(StoreKeys.QualityLevel));
    }

    [Fact]
    public void A_stored_cap_wins_over_vertical_sync_at_start()
    {
        // Both limits are stored at once, and only one may act. The fourth choice of cap is 120
        // frames a second, so vertical sync is turned off although it was stored as on.
        using var w = new SettingsWorld();
        w.Settings.SetInt(StoreKeys.SaveFrameRate, 4);
        w.Settings.SetInt(StoreKeys.VSync, 1);
        DisplaySettings.ApplyAtStart(w.Engine);
        Assert.False(w.Render.VSync);
        Assert.Equal(120, w.Render.TargetFrameRate);
    }

    /// <summary>
    /// Each case damages one setting and still checks the others, so one bad value must not disturb
    /// its neighbours. The expected text picks out the log line for the damaged setting.
    /// </summary>
    [Theory]
    [InlineData(StoreKeys.QualityLevel, 9, "quality level")]
    [InlineData(StoreKeys.Fullscreen, 3, "Fullscreen")]
    [InlineData(StoreKeys.VSync, -2, "VSync")]
    [InlineData(StoreKeys.WindowWidth, 50, "window size")]
    public void Damaged_stored_display_values_give_the_defaults_with_one_log_line(string key, int value, string logged)
    {
        using var w = new SettingsWorld();
        w.Settings.SetInt(key, value);
        // A width and height are judged as a pair, so two bad numbers still give one log line.
        if (key == StoreKeys.WindowWidth) w.Settings.SetInt(StoreKeys.WindowHeight, 20);
        DisplaySettings.ApplyAtStart(w.Engine);
        Assert.Equal(QualityProfile.Medium, w.Render.QualityLevel);
        Assert.False(w.Render.Fullscreen);
        Assert.True(w.Render.VSync);
        Assert.Equal(0, w.Render.WindowWidth);
        Assert.Equal(1, w.LogCount(logged));
    }

    [Fact]
    public void Window_sizes_on_offer_fit_the_monitor_and_vsync_on_drops_the_cap()
    {
        using var w = new SettingsWorld();
        // The monitor size is set before the options component exists, because it decides which
        // window sizes are offered.
        w.Render.MonitorWidth = 1920;
        w.Render.MonitorHeight = 1080;
        var text = w.Rect("Size", Vector2.Zero).AddComponent<UIText>();
        var vsync = w.Engine.CreateObject("VSync Check");
        var display = w.Add<DisplayOptions>("Display", d => { d.windowSizeText = text; d.vsyncCheck = vsync; });
        w.Frames(1);
        Assert.Equal("Window 1280 × 720", text.Text);
        var sizes = new List<(int, int)>();
        // Starting from 1280 × 720, the first press gives 1600 × 900. The smaller 960 × 540 must
        // also turn up within six presses, so the choice wraps round. 2560 × 1440 is larger than
        // the 1920 × 1080 monitor and must be left out.
        for (int i = 0; i < 6; i++)
        {
            display.NextWindowSize();
            sizes.Add((w.Render.WindowWidth, w.Render.WindowHeight));
        }
        Assert.DoesNotContain((2560, 1440), sizes);
        Assert.Equal((1600, 900), sizes[0]);
        Assert.Contains((960, 540), sizes);
        Assert.Equal(w.Render.WindowWidth, w.Settings.GetInt(StoreKeys.WindowWidth));

        // Setting a cap hides the vertical sync mark. Turning sync back on must then clear the cap
        // in both places, to -1 in the renderer and 0 in storage, or the stored cap would win
        // again at the next start.
        FpsFrameLock.Apply(w.Engine, 1);
        w.Frames(1);
        Assert.False(vsync.ActiveSelf);
        display.ToggleVSync();
        Assert.True(w.Render.VSync);
        Assert.Equal(-1, w.Render.TargetFrameRate);
        Assert.Equal(0, FpsFrameLock.ReadStoredCap(w.Engine));
        Assert.True(vsync.ActiveSelf);
    }

    /// <summary>
    /// The three sizes differ in aspect as well as in scale, so a marker placed by fixed offsets
    /// would drift from its button in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    [InlineData(2560, 1080)]
    public void On_the_menu_page_the_rate_marker_sits_under_the_chosen_option_at_every_window_size(int width, int height)
    {
        using var w = new SettingsWorld();
        Reset();
        w.Render.ScreenWidth = width;
        w.Render.ScreenHeight = height;
        w.Settings.SetInt(StoreKeys.IsFirstRun, 0);
        var menu = MenuBuilder.BuildMenu(w.Engine);
        w.Frames(1);
        menu.OptionsButton.Press();
        menu.GraphicsTab.Press();
        w.Frames(2);
        var frameLock = w.Engine.FindObjectOfType<FpsFrameLock>()!;
        // The order matches FpsFrameLock.Rates, so index i names both the option called and the
        // button looked up.
        Action[] options = { frameLock.FPS30, frameLock.FPS60, frameLock.FPS90, frameLock.FPS120 };
        // Both rectangles are taken in canvas units for this window, which makes them comparable
        // whatever the pixel size.
        var size = menu.Canvas.SizeFor(width, height);
        var marker = frameLock._fpsSelectIndicator!.GetComponent<RectTransform>()!;
        for (int i = 0; i < options.Length; i++)
        {
            options[i]();
            var button = w.Engine.Find("FPS " + FpsFrameLock.Rates[i])!.GetComponent<RectTransform>()!.GetCanvasRect(size);
            var mark = marker.GetCanvasRect(size);
            Assert.Equal(button.Center.X, mark.Center.X, 2);
            // Y grows upwards, so the marker's top edge must lie at or below the button's bottom
            // edge, by no more than 20 units. With a button bottom at 100, the top may be anywhere
            // from 80 to 100.01.
            Assert.True(mark.Y + mark.Height <= button.Y + 0.01f && mark.Y + mark.Height >= button.Y - 20f); // just under it
        }
        Reset();
    }

    [Fact]
    public void The_menu_counter_follows_the_stored_switch_and_every_glyph_has_its_button()
    {
        using var w = new SettingsWorld();
        Reset();
        // The counter switch is read from the protected store and the first-run flag from the
        // plain settings; setting either in the other store would have no effect.
        w.Protected.SetInt(StoreKeys.FpsState, 1);
        w.Settings.SetInt(StoreKeys.IsFirstRun, 0);
        var menu = MenuBuilder.BuildMenu(w.Engine);
        w.Frames(20);
        menu.OptionsButton.Press();
        w.Engine.Find("Gameplay")!.GetComponent<Button>()!.Press();
        w.Frames(1);
        var counter = w.Engine.Find("FPS Counter")!;
        Assert.True(counter.ActiveSelf);
        Assert.StartsWith("FPS ", counter.GetComponent<UIText>()!.Text);
        var crosshairs = w.Engine.FindObjectOfType<SwithCrosshairs>();
        Assert.NotNull(crosshairs);
        // Glyph i must be the label of button i, because a press saves the button's index as the
        // chosen crosshair.
        for (int i = 0; i < Player.CrosshairGlyphs.All.Count; i++)
            Assert.Equal(Player.CrosshairGlyphs.All[i], crosshairs!.SelectedButton[i]!.Label!.Text);
        Reset();
    }

    [Fact]
    public void A_crosshair_choice_closes_the_row_until_the_crosshair_advert_is_watched_to_the_end()
    {
        using var w = new SettingsWorld();
        Reset();
        w.Settings.SetInt(StoreKeys.IsFirstRun, 0);
        var menu = MenuBuilder.BuildMenu(w.Engine);
        w.Frames(20);
        menu.OptionsButton.Press();
        w.Engine.Find("Gameplay")!.GetComponent<Button>()!.Press();
        w.Frames(1);
        var crosshairs = w.Engine.FindObjectOfType<SwithCrosshairs>()!;
        Assert.All(crosshairs.SelectedButton, b => Assert.True(b!.Interactable));

        // The press does two things: it saves index 5 and locks the entire row, the pressed button
        // included.
        crosshairs.SelectedButton[5]!.Press();
        Assert.Equal(5, w.Protected.GetInt(StoreKeys.Aim));
        Assert.All(crosshairs.SelectedButton, b => Assert.False(b!.Interactable));

        w.Engine.Find("Progression")!.GetComponent<AdManager>()!.ShowRewardedVideo();
        // Sixty frames are run for each whole second of the advert's length plus one, stepped
        // singly: a length of 15 would give 60 × 16 = 960 frames. The spare second carries it past
        // the end.
        for (int i = 0; i < 60 * (int)(Services.HouseAdverts.RewardedLength + 1); i++) w.Frames(1);
        Assert.All(crosshairs.SelectedButton, b => Assert.True(b!.Interactable));
        Reset();
    }

    /// <summary>
    /// The page name is set before the menu is built, as the menu acts on it while starting. The
    /// last check looks for a different tab's heading, since opening the right tab must leave the
    /// others hidden.
    /// </summary>
    [Theory]
    [InlineData("Graphics", "Graphic Settings")]
    [InlineData("Gamepad", "Gamepad Settings")]
    [InlineData("Gameplay", "Gameplay Settings")]
    public void The_start_page_option_opens_the_options_on_a_tab(string page, string shown)
    {
        using var w = new SettingsWorld();
        Reset();
        w.Settings.SetInt(StoreKeys.IsFirstRun, 0);
        w.Engine.Services.StartPage = page;
        var menu = MenuBuilder.BuildMenu(w.Engine);
        w.Frames(3);
        Assert.True(menu.Manager.optionsMenuHolder!.ActiveSelf);
        Assert.NotNull(w.Engine.Find(shown)); // found only while shown
        Assert.Null(w.Engine.Find(page == "Gameplay" ? "Graphic Settings" : "Gameplay Settings"));
        Reset();
    }

    /// <summary>
    /// Clears state held in static members, which would otherwise pass from one test to the next.
    /// The call at the start of a test matters most: if an earlier test fails, its closing call is
    /// never reached.
    /// </summary>
    private static void Reset()
    {
        Spawner.ResetStatics();
        Enemy.ResetStatics();
        AudioManager.ResetStatics();
        VeskCacheCore.Reset();
    }
}
