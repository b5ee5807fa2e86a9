/*
 * Tests the menu scene: mode locks, page switching, stored settings, language, focus and text
 * layout. Each test makes its own MenuWorld, which resets the static state, writes any stored
 * values and then builds the menu on Open. Input goes either straight to a control with Press or
 * through the engine with Key, Pad and Click, and results are read from the manager, the stores
 * and the engine. Every load of the menu replaces w.Menu, so parts fetched before a reload belong
 * to the old menu. Values the menu reads while loading have to be stored before Open.
 */
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Flow;
using TileArena.Game.Scenes;
using TileArena.Game.Settings;

namespace TileArena.Game.Tests.GameFlow;

public class MenuTests
{
    /// <summary>
    /// The limits are inclusive: 5 opens infinity while hard still shows 5/10, and 10 opens both.
    /// Waves 4 and 12 stand just below the first limit and beyond the second.
    /// </summary>
    [Theory]
    [InlineData(4, "Eng", false, false, "Wave to unlock:4/5", "Wave to unlock:4/10")]
    [InlineData(5, "Eng", true, false, "Infinity mode", "Wave to unlock:5/10")]
    [InlineData(10, "Eng", true, true, "Infinity mode", "survival mode")]
    [InlineData(4, "Rus", false, false, "Волн для разблокировки: 4/5", "Волн для разблокировки: 4/10")]
    [InlineData(5, "Rus", true, false, "Бесконечный режим", "Волн для разблокировки: 5/10")]
    [InlineData(12, "Rus", true, true, "Бесконечный режим", "Режим выживания")]
    [InlineData(null, "rus", false, false, "Wave to unlock:0/5", "Wave to unlock:0/10")]   // no record; "rus" is not "Rus"
    [InlineData(-3, "Eng", false, false, "Wave to unlock:0/5", "Wave to unlock:0/10")]     // a damaged record counts as 0
    public void Mode_locks_and_captions_follow_the_best_wave(int? best, string language, bool infinity, bool hard, string infinityCaption, string hardCaption)
    {
        // A null best wave writes nothing to the store, so that row covers a missing record and
        // not a stored 0.
        using var w = new MenuWorld(language, best);
        w.Open();
        var m = w.Menu.Manager;
        Assert.Equal(infinity, m.InfinityMode!.Interactable);
        Assert.Equal(hard, m.HardMode!.Interactable);
        Assert.Equal(infinityCaption, m.WhatMaxWaveNumber!.Text);
        Assert.Equal(hardCaption, m.WhatMaxWaveNumberForHard!.Text);
        // Built in the order in which the unlocks must arrive, infinity before hard, because the
        // comparison below is order-sensitive.
        var expected = new List<string>();
        if (infinity) expected.Add(MenuManager.AchievementUnlockInfinityMode);
        if (hard) expected.Add(MenuManager.AchievementUnlockHardMode);
        Assert.Equal(expected, w.Achievements);
        Assert.True(m.BestCurrentWaveNumber >= 0);
        Assert.True(w.T.NoExceptionsLogged);
        // The achievements are asked for again at every visit.
        w.Open();
        // The recording list outlives the reload, so best wave 10 goes from 2 entries to 4, and a
        // locked row stays at 0.
        Assert.Equal(expected.Count * 2, w.Achievements.Count);
    }

    [Fact]
    public void Locked_modes_cannot_be_started_and_Levels_can()
    {
        // Wave 4 is one short of the first limit, so infinity and hard are both locked.
        using var w = new MenuWorld(bestWave: 4);
        w.Open();
        w.Menu.Manager.SelectMode();
        w.T.Frames(2);
        // One locked mode is pressed directly and the other clicked with the mouse, so both routes
        // must respect the lock. The Levels press afterwards shows that the mode buttons do work
        // when unlocked.
        w.Menu.ModeButtons[SceneNames.FSceneInfinity].Press();
        w.Click(w.Menu.ModeButtons[SceneNames.FSceneHard]);
        w.T.Frames(1);
        Assert.Equal(SceneNames.Menu, w.E.Scenes.ActiveSceneName);
        w.Menu.ModeButtons[SceneNames.FScene].Press();
        w.T.Frames(1);
        Assert.Equal(SceneNames.FScene, w.E.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The value column counts only when stored is true; in the first row the switch is left
    /// unwritten and opening the menu must create it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, true)]   // first start: written as 1, check mark shown
    [InlineData(true, 0, 0, false)]
    [InlineData(true, 1, 1, true)]
    public void Camera_shake_check_mark_follows_the_stored_switch(bool stored, int value, int expected, bool shown)
    {
        using var w = new MenuWorld();
        if (stored) w.E.Protected.SetInt("shakeState", value);
        w.Open();
        Assert.Equal(expected, w.E.Protected.GetInt("shakeState"));
        Assert.Equal(shown, w.Menu.Manager.ShakeToggle!.ActiveSelf);
        Assert.Equal(shown, w.Menu.ShakeCheck.IsOn);

        // The check mark is on the options page, so that page has to be open for a mouse click at
        // its position to reach it.
        w.Menu.Manager.Options();
        w.T.Frames(1);
        w.Click(w.Menu.ShakeCheck);
        Assert.Equal(!shown, w.Menu.Manager.ShakeToggle.ActiveSelf);
        // A click inverts the switch in the store and in the manager alike: a row that began shown
        // ends at 0, the one that began hidden ends at 1.
        Assert.Equal(shown ? 0 : 1, w.E.Protected.GetInt("shakeState"));
        Assert.Equal(shown ? 0 : 1, w.Menu.Manager.SwitchShakeState);
    }

    [Fact]
    public void Page_switches_show_one_page_and_only_the_graphics_page_shows_its_indicator()
    {
        using var w = new MenuWorld();
        w.Open();
        var m = w.Menu.Manager;
        SceneObject[] all = { m.mainManuHolder!, m.optionsMenuHolder!, m.Mode! };
        // Checks all three holders each time: a page in the expected list must be active and any
        // other inactive, so a page left open behind the new one fails too.
        void Shown(params SceneObject[] expected)
        {
            foreach (var page in all) Assert.Equal(Array.IndexOf(expected, page) >= 0, page.ActiveSelf);
        }
        Shown(m.mainManuHolder!);
        m.SelectMode(); Shown(m.Mode!);
        m.MainMenu(); Shown(m.mainManuHolder!);
        m.Options(); Shown(m.optionsMenuHolder!);

        m.ActiveGraphicSetting();
        Assert.True(m.GraphicSettings!.ActiveSelf && !m.GeneralSettings!.ActiveSelf && !m.GamepadPage!.ActiveSelf);
        Assert.True(m._fpsSelectIndicator!.ActiveSelf);
        m.ActiveGamepadSetting();
        Assert.True(m.GamepadPage.ActiveSelf && !m.GraphicSettings.ActiveSelf && !m._fpsSelectIndicator.ActiveSelf);
        // The graphics page is opened again before each way out, because the indicator must be
        // showing for its hiding to prove anything. The ways out are the gamepad page, the general
        // page and the main menu.
        m.ActiveGraphicSetting();
        m.ActiveGeneralSetting();
        Assert.True(m.GeneralSettings.ActiveSelf && !m._fpsSelectIndicator.ActiveSelf);
        m.ActiveGraphicSetting();
        m.MainMenu();
        Assert.False(m._fpsSelectIndicator.ActiveSelf);
    }

    [Fact]
    public void Volume_sliders_quality_dropdown_and_exit_reach_the_audio_the_engine_and_the_stores()
    {
        using var w = new MenuWorld();
        // Only the second slider gets a stored value; the first has none and must come up at 1.
        w.E.Settings.SetFloat("soundVolume", 0.4f);
        w.Open();
        var m = w.Menu.Manager;
        Assert.Equal(1f, m.volumeSliders[0]!.Value);
        Assert.Equal(0.4f, m.volumeSliders[1]!.Value, 3);

        m.volumeSliders[0]!.Value = 0.5f;
        m.volumeSliders[2]!.Value = 0.25f;
        var audio = AudioManager.instance!;
        Assert.Equal(0.5f, audio.masterVolumePercent);
        Assert.Equal(0.25f, audio.sfxVolumePercent);
        // The fallback of 1 differs from the expected 0.25, so a value that was never saved cannot
        // pass.
        Assert.Equal(0.25f, w.E.Settings.GetFloat("sfxVolume", 1f));

        var dd = m.dropDown!;
        Assert.Equal(6, dd.Options.Count);
        // The dropdown must open on the engine's current level. Its indexes are the levels
        // themselves, 0 to 5, so both ends are tried below.
        Assert.Equal(w.E.Render.QualityLevel, dd.Value);
        dd.Value = 5;
        Assert.Equal(5, w.E.Render.QualityLevel);
        dd.Value = 0;
        Assert.Equal(QualityProfile.VeryLow, w.E.Render.QualityLevel);

        w.Menu.ExitButton.Press();
        Assert.True(w.E.IsQuitting);
    }

    [Fact]
    public void Choosing_Russian_reloads_the_menu_with_every_label_in_Russian_and_English_brings_it_back()
    {
        using var w = new MenuWorld();
        w.Open();
        var english = MenuWorld.Texts(w.Menu.Canvas.SceneObject);
        Assert.Contains("PLAY", english);
        // Counted after the first load, so the check below proves that choosing a language loads
        // the menu exactly once more.
        int loads = w.Loaded.Count;

        w.Menu.Manager.Options();
        w.T.Frames(1);
        w.Click(w.Menu.RussianButton);
        w.T.Frames(1);
        Assert.Equal(loads + 1, w.Loaded.Count);
        Assert.Equal("Rus", w.E.Settings.GetString("Language"));
        // Fetched again because the reload built a new canvas; the one read earlier still belongs
        // to the English menu.
        var canvas = w.Menu.Canvas.SceneObject;
        var russian = MenuWorld.Texts(canvas);
        Assert.Contains("ИГРАТЬ", russian);
        // Every static label carries its Russian text (names of languages and the game are the same in both).
        var labels = new List<itemLan>();
        w.E.FindObjectsOfType(labels);
        Assert.NotEmpty(labels);
        // Checking the label components, not just the visible texts, also covers labels the search
        // returns from pages that are not open. A missing translation fails with the label's name.
        foreach (var l in labels)
        {
            Assert.False(string.IsNullOrEmpty(l.TextRus), l.Name);
            Assert.Equal(l.TextRus, l.text!.Text);
        }

        w.Menu.Manager.Options();
        w.T.Frames(1);
        w.Menu.EnglishButton.Press();
        w.T.Frames(1);
        Assert.Equal("Eng", w.E.Settings.GetString("Language"));
        Assert.Contains("PLAY", MenuWorld.Texts(w.Menu.Canvas.SceneObject));
    }

    /// <summary>
    /// The method names are data and are called by reflection, so renaming a preset breaks its row
    /// when the test runs, not when it compiles.
    /// </summary>
    [Theory]
    [InlineData("VeryLowQuality", 0)]
    [InlineData("LowQuality", 1)]
    [InlineData("MediumQuality", 2)]
    [InlineData("HighQuality", 3)]
    [InlineData("VeryHighQuality", 4)]
    [InlineData("UltraQuality", 5)]
    public void The_Menu_components_quality_presets_set_the_engines_level(string preset, int level)
    {
        using var w = new MenuWorld();
        // The Menu component is looked up in the arena scene, so that scene is opened here instead
        // of the main menu.
        w.Open(SceneNames.FScene);
        var menu = w.E.FindObjectOfType<Menu>()!;
        typeof(Menu).GetMethod(preset)!.Invoke(menu, null);
        Assert.Equal(level, w.E.Render.QualityLevel);
    }

    [Fact]
    public void A_garbage_language_value_gives_English_without_a_crash()
    {
        // The value matches neither language code. Both kinds of text must fall back to English:
        // the static labels and the caption put together from the best wave.
        using var w = new MenuWorld(new string('Ж', 5000));
        w.Open();
        Assert.Contains("PLAY", MenuWorld.Texts(w.Menu.Canvas.SceneObject));
        Assert.Equal("Wave to unlock:0/5", w.Menu.Manager.WhatMaxWaveNumber!.Text);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Every_entry_page_opens_from_its_tile_and_goes_back_by_its_button_Escape_or_the_pads_east_button()
    {
        using var w = new MenuWorld();
        w.Open();
        var m = w.Menu.Manager;
        int i = 0;
        foreach (var entry in MenuBuilder.EntryPages)
        {
            var page = w.Menu.Pages[entry.Name];
            // The tile is focused before Enter because closing the page must return the focus to
            // the control that opened it.
            w.Menu.EntryButtons[entry.Name].Select();
            w.Key(Key.Enter);
            Assert.True(page.Root.ActiveSelf, entry.Name);
            Assert.False(m.mainManuHolder!.ActiveSelf);
            // The focus lands on the page's own first control (Back on a page without one).
            Assert.True(page.Transition.firstSelected!.IsFocused, entry.Name);
            // The ways back rotate by position: entry 0 uses Back, 1 Escape, 2 the east button, 3
            // Back again. Each page is therefore closed in one way only, and reordering the
            // entries changes which.
            switch (i++ % 3)
            {
                case 0: page.Back.Select(); w.Key(Key.Enter); break;
                case 1: w.Key(Key.Escape); break;
                default: w.Pad(GamepadButton.East); break;
            }
            Assert.False(page.Root.ActiveSelf, entry.Name);
            Assert.True(m.mainManuHolder!.ActiveSelf);
            Assert.Equal(entry.Name, w.Focused); // back on the tile that opened it
        }
        // These two pages are opened by manager methods instead of entry tiles, and only Escape is
        // tried on them.
        foreach (var key in new[] { "Mode", "Options" })
        {
            (key == "Mode" ? (Action)m.SelectMode : m.Options)();
            w.T.Frames(1);
            w.Key(Key.Escape);
            Assert.True(m.mainManuHolder!.ActiveSelf);
            Assert.False(w.Menu.Pages[key].Root.ActiveSelf);
        }
    }

    /// <summary>The controls the arrow keys reach from the focus now, walking from each one reached.</summary>
    private static HashSet<SceneObject> ReachedByArrows(MenuWorld w)
    {
        // A breadth-first walk. Something must be selected before the call, since the walk starts
        // there. Adding to the set fails for a control already seen, so each is queued once and
        // the loop ends even where the arrows run in circles.
        var reached = new HashSet<SceneObject>();
        var todo = new Queue<SceneObject>();
        todo.Enqueue(w.E.UIEvents.Selected!);
        reached.Add(w.E.UIEvents.Selected!);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The last key may have moved the focus, so it is put back before each direction
                // is tried. The presses are real input: Left on a volume slider, for one, also
                // lowers its value.
                w.E.UIEvents.Selected = from;
                w.Key(key);
                var to = w.E.UIEvents.Selected;
                if (to != null && reached.Add(to)) todo.Enqueue(to);
            }
        }
        return reached;
    }

    /// <summary>
    /// Lists the navigable controls under root that the walk missed. The parent's name is included
    /// because control names such as "Slider" or "Control" say little in a failure message.
    /// </summary>
    private static List<string> Unreached(SceneObject root, HashSet<SceneObject> reached)
    {
        var all = new List<Selectable>();
        root.GetComponentsInChildren(all);
        var missing = new List<string>();
        foreach (var s in all) if (s.IsNavigable && !reached.Contains(s.SceneObject)) missing.Add(s.Transform.Parent?.SceneObject.Name + "/" + s.Name);
        return missing;
    }

    [Fact]
    public void Every_control_shown_on_the_main_mode_options_and_entry_pages_is_reached_by_the_arrow_keys()
    {
        // Wave 12 unlocks both extra modes, so their cards count as controls that the arrows must
        // reach.
        using var w = new MenuWorld(bestWave: 12);
        w.Open();
        w.T.Frames(2);
        var main = ReachedByArrows(w);
        // A lower bound on the walk itself: three controls besides one tile for each entry page.
        Assert.True(main.Count >= 3 + MenuBuilder.EntryPages.Length, main.Count + " reached");
        Assert.Empty(Unreached(w.Menu.Manager.mainManuHolder!, main));
        foreach (var entry in MenuBuilder.EntryPages)
        {
            var page = w.Menu.Pages[entry.Name];
            w.Menu.Manager.OpenPage(page.Root);
            w.T.Frames(2);
            // The walk starts from the current focus, so the focus must already be inside the
            // page; otherwise the arrows would explore some other page.
            Assert.True(w.E.UIEvents.Selected?.Transform.IsChildOf(page.Root.Transform), entry.Name);
            var missing = Unreached(page.Root, ReachedByArrows(w));
            Assert.True(missing.Count == 0, entry.Name + ": " + string.Join(", ", missing));
            w.Menu.Manager.MainMenu();
            w.T.Frames(1);
        }
        w.Menu.Manager.SelectMode();
        w.T.Frames(2);
        Assert.Empty(Unreached(w.Menu.Pages["Mode"].Root, ReachedByArrows(w)));
        w.Menu.Manager.MainMenu();
        w.Menu.OptionsButton.Press();
        w.T.Frames(2);
        var options = Unreached(w.Menu.Pages["Options"].Root, ReachedByArrows(w));
        Assert.True(options.Count == 0, "Options: " + string.Join(", ", options));
    }

    [Fact]
    public void Every_setting_of_the_options_can_be_changed_by_keys_alone()
    {
        using var w = new MenuWorld();
        w.Open();
        var m = w.Menu.Manager;
        Assert.Equal("Play", w.Focused);
        w.Key(Key.Down);
        Assert.Equal("Options", w.Focused);
        w.Key(Key.Enter);
        Assert.True(m.optionsMenuHolder!.ActiveSelf);
        Assert.Equal("General", w.Focused);
        w.Key(Key.Right);              // into the general page: the master volume
        Assert.Equal("Slider", w.Focused);
        // One press of Left is one slider step, from the default 1 down to 0.9.
        w.Key(Key.Left);
        Assert.Equal(0.9f, AudioManager.instance!.masterVolumePercent, 3);
        w.Key(Key.Down); w.Key(Key.Down); w.Key(Key.Down);
        Assert.Equal("Camera Shake", w.Focused);
        w.Key(Key.Enter);
        // The first start stores the shake switch as 1, so a single Enter turns it to 0.
        Assert.Equal(0, w.E.Protected.GetInt("shakeState"));

        w.Key(Key.Left);               // back to the nearest tab, then up to the graphics one
        string[] tabs = { "General", "Graphics", "Gamepad", "Gameplay", "Controls", "Accessibility" };
        Assert.Contains(w.Focused, tabs);
        // Which tab Left lands on depends on the layout, so the test climbs until it finds the
        // right one. The limit of one press per tab makes a wrong layout fail the next check
        // instead of looping forever.
        for (int i = 0; i < tabs.Length && w.Focused != "Graphics"; i++) w.Key(Key.Up);
        Assert.Equal("Graphics", w.Focused);
        w.Key(Key.Enter);
        Assert.True(m.GraphicSettings!.ActiveSelf);
        w.Key(Key.Right);              // into the page, then up to its first row
        for (int i = 0; i < 6 && w.Focused != "Control"; i++) w.Key(Key.Up);
        Assert.Equal("Control", w.Focused); // the quality dropdown
        w.Key(Key.Enter);
        Assert.True(m.dropDown!.IsOpen);
        // Down moves the choice one row within the open list and Enter applies it, so the expected
        // level is one above Medium, where the engine started.
        w.Key(Key.Down);
        w.Key(Key.Enter);
        Assert.Equal(QualityProfile.Medium + 1, w.E.Render.QualityLevel);
        Assert.False(m.dropDown.IsOpen);
        // The list is already closed, so this Escape goes to the page and returns to the main
        // menu.
        w.Key(Key.Escape);
        Assert.True(m.mainManuHolder!.ActiveSelf);
        Assert.Equal("Options", w.Focused);
        Assert.True(w.E.UIEvents.FocusVisible);
    }
}

/// <summary>
/// Runs in both languages because a caption that fits in one can overflow in the other.
/// </summary>
public class MenuLayoutTests
{
    /// <summary>Every text of every page inside the screen and big enough to read at 1280×720 (16 px or more).</summary>
    [Theory]
    [InlineData("Eng")]
    [InlineData("Rus")]
    public void Every_page_keeps_its_texts_on_screen_and_readable(string language)
    {
        using var w = new MenuWorld(language);
        w.Open();
        var m = w.Menu.Manager;
        var canvas = w.Menu.Canvas;
        // Positions and font sizes are in canvas units. Bounds are compared in those units, while
        // font sizes are multiplied by the scale to get pixels: at a scale of 0.5, size 32 would
        // just pass and size 30 would fail.
        var size = canvas.SizeFor(1280, 720);
        float pixelsPerUnit = canvas.ScaleFor(1280, 720);
        // The options page is listed once for each of three tabs, because a tab's texts can be
        // measured only while it is open.
        var pages = new List<(string, Action)>
        {
            ("main", m.MainMenu),
            ("mode", m.SelectMode),
            ("general", () => { m.Options(); m.ActiveGeneralSetting(); }),
            ("graphics", () => { m.Options(); m.ActiveGraphicSetting(); }),
            ("gamepad", () => { m.Options(); m.ActiveGamepadSetting(); }),
        };
        foreach (var entry in MenuBuilder.EntryPages)
        {
            var root = w.Menu.Pages[entry.Name].Root;
            pages.Add((entry.Name, () => m.OpenPage(root)));
        }
        foreach (var (name, open) in pages)
        {
            m.MainMenu();
            open();
            w.T.Seconds(0.3f);
            var texts = new List<UIText>();
            w.E.FindObjectsOfType(texts);
            foreach (var t in texts)
            {
                // The search can also return texts on pages that are closed. Those and empty ones
                // have nothing on screen to measure.
                if (!t.IsActiveAndEnabled || t.Text.Length == 0) continue;
                var r = t.GetComponent<RectTransform>()!.GetCanvasRect(size);
                // Half a unit of slack on each side keeps rounding at the edge from failing a text
                // that fits.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= size.X + 0.5f && r.Y + r.Height <= size.Y + 0.5f,
                    $"{name}: '{t.Text}' at {r}");
                Assert.True(t.FontSize * pixelsPerUnit >= 16f, $"{name}: '{t.Text}' is {t.FontSize * pixelsPerUnit:0.#} px");
            }
        }
    }
}
