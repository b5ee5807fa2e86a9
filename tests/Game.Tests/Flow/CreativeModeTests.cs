/*
 * Runs the creative scene in a headless engine and checks its settings page from the player's
 * side. Open stores the wanted records, loads the scene and runs one frame; the tests then press
 * buttons, move sliders or tap keys and read the labels, the spawner, the map and the clock. Time
 * scale stays at zero while the page is up, so game time moves only after the start button and the
 * countdown behind it. Records must be stored before the load, since the tests look at what the
 * page made of them on its first frame.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Fixtures;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Flow;

/// <summary>The creative scene's settings page as the game builds it.</summary>
public class CreativeModeTests : PlaySceneTests
{

    /// <summary>
    /// Bundles one opened scene: the engine to step, the page's controls to press, and the play
    /// scene whose map, spawner and player show the effect.
    /// </summary>
    private sealed class Scene
    {
        public required TestEngine T;
        public required CreativeBuilder.Parts Page;
        public required FSceneBuilder.PlayScene Play;
        public GameEngine Engine => T.Engine;
    }

    /// <summary>
    /// Leaves a record unwritten when its argument is null, which is a different case from storing
    /// zero: a null best wave tests a player with no record at all.
    /// </summary>
    private static Scene Open(int? bestWave = null, int? gun = null, string? language = null)
    {
        var t = new TestEngine(fixedStep: 0.03f);
        if (bestWave != null) t.Engine.Protected.SetInt("BestWave", bestWave.Value);
        if (gun != null) t.Engine.Protected.SetInt("WeaponSelected", gun.Value);
        if (language != null) t.Engine.Settings.SetString("Language", language);
        FSceneBuilder.PlayScene? play = null;
        // The builder runs only inside LoadNow, so play is null until then; the closure carries
        // the built scene out to the return below.
        t.Engine.Scenes.Register(SceneNames.CreativeMode, e => play = FSceneBuilder.Build(e, SceneNames.CreativeMode));
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.CreativeMode));
        // One frame lets the new components start before a test reads them.
        t.Frames(1);
        return new Scene { T = t, Page = play!.Creative!, Play = play };
    }

    /// <summary>
    /// The last value indexes GunIcon.Pictures, which is not ordered like the guns: gun 5 shows
    /// picture 6 and gun 6 shows picture 5, while 0 and 4 match their own index.
    /// </summary>
    [Theory]
    [InlineData(0, "Pistol", 0)]
    [InlineData(4, "MA4A1", 4)]
    [InlineData(5, "Barret M107", 6)]
    [InlineData(6, "RPD", 5)]
    public void The_page_shows_the_equipped_guns_name_and_picture(int gun, string name, int sprite)
    {
        var s = Open(gun: gun);
        Assert.Equal(name, s.Page.Mode.whatGunEquip!.Text);
        Assert.Same(GunIcon.Pictures[sprite], s.Page.Mode.targetButton!.Texture);
    }

    [Theory]
    [InlineData(0, "Пистолет")]
    [InlineData(5, "Barret M107")]
    public void In_Russian_the_pistol_is_named_in_Russian_and_the_other_guns_keep_their_names(int gun, string name) =>
        Assert.Equal(name, Open(gun: gun, language: "Rus").Page.Mode.whatGunEquip!.Text);

    [Fact]
    public void The_pictures_are_painted_in_the_pages_order_with_the_Barretts_scope_on_picture_six()
    {
        // Looks for one opaque pixel whose first byte is low and third byte is high. Pixels take
        // four bytes each, hence the step of 4 and the fourth byte tested for 255.
        static bool HasScopeGlass(Texture t)
        {
            for (int o = 0; o < t.Pixels.Length; o += 4)
                if (t.Pixels[o + 3] == 255 && t.Pixels[o + 2] > 200 && t.Pixels[o] < 120) return true;
            return false;
        }
        var pictures = GunIcon.Pictures;
        Assert.Equal(7, pictures.Length);
        for (int i = 0; i < pictures.Length; i++)
        {
            int painted = 0;
            for (int o = 3; o < pictures[i].Pixels.Length; o += 4) if (pictures[i].Pixels[o] == 255) painted++;
            // Rejects a picture that is nearly blank or nearly solid: a 100 by 50 picture must
            // have between 250 and 3750 opaque pixels.
            Assert.InRange(painted, pictures[i].Width * pictures[i].Height / 20, pictures[i].Width * pictures[i].Height * 3 / 4);
            // Checks both directions: picture 6 must have the glass colour and the other six must
            // not, so two swapped pictures fail here.
            Assert.Equal(i == 6, HasScopeGlass(pictures[i]));
        }
    }

    [Fact]
    public void An_unknown_gun_index_leaves_name_and_picture_alone()
    {
        // 99 matches no gun, so the label keeps its empty text and the picture stays null.
        var s = Open(gun: 99);
        Assert.Equal("", s.Page.Mode.whatGunEquip!.Text);
        Assert.Null(s.Page.Mode.targetButton!.Texture);
    }

    [Theory]
    [InlineData(null, false, "0/5")]
    [InlineData(-3, false, "0/5")] // a damaged record counts as none
    [InlineData(3, false, "3/5")]
    [InlineData(4, false, "4/5")]
    [InlineData(5, true, "")]
    [InlineData(10, true, "")]
    public void Locked_kinds_stay_hidden_with_the_best_wave_out_of_five_until_it_reaches_five(int? best, bool open, string lockText)
    {
        var s = Open(bestWave: best);
        var mode = s.Page.Mode;
        // The locked buttons must be as many as the locked kinds, otherwise the loops below could
        // pass while a kind is left out.
        Assert.Equal(CreativeBuilder.LockedKinds.Length, mode.blockedButtons.Length);
        foreach (var kind in CreativeBuilder.LockedKinds) Assert.Equal(open, s.Page.KindButtons[kind].SceneObject.ActiveSelf);
        foreach (var text in mode.blockedButtonsText) Assert.Equal(lockText, text!.Text);
        // A null best compares as false here, so only the damaged record of -3 expects a warning,
        // and exactly one.
        Assert.Equal(best < 0 ? 1 : 0, s.T.LogSink.Lines.Count(l => l.Level >= LogLevel.Warning));
        // The kinds that never lock are always offered.
        Assert.True(s.Page.KindButtons["Chaser"].SceneObject.ActiveSelf);
        Assert.True(s.Page.KindButtons["Runner"].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_page_holds_time_until_start_which_lets_play_begin_on_the_arena_as_set()
    {
        var s = Open();
        var e = s.Engine;
        Assert.Equal(0f, e.Time.TimeScale);
        // Sets the scale to 1 from another component's update. The page has to put it back to zero
        // before any game time passes, which is why both the scale and the clock are read after
        // two frames.
        ReleasesTime.In(e); // as the start countdown does when it ends
        s.T.Frames(2);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0f, e.Time.Time);
        Assert.Same(s.Page.StartButton.SceneObject, e.UIEvents.Selected);

        // A wider arena with no obstacles, taken into the first wave by the start button itself.
        var width = Slider(s, "Map Width");
        // One slider step is worth two tiles, taking the width from 15 to 17. Only the label
        // follows at once; the grid keeps its 15 by 15 size until the start button is pressed.
        width.Value += 1f;
        Assert.Equal("17", s.Play.Map.mapSizeXvalueText!.Text);
        Assert.Equal("X15", s.Play.Map.mapSizeYvalueText!.Text);
        Slider(s, "Obstacles").Value = 0f;
        Assert.Equal("%0", s.Play.Map.obstaclePercentChangeText!.Text);
        Assert.Equal(new Coord(15, 15), s.Play.Map.GridSize); // nothing rebuilt yet

        Assert.False(s.Page.Stopwatch.SceneObject.ActiveInHierarchy);
        var countdown = e.FindObjectOfType<StartGameIndicate>()!;
        Assert.False(countdown.Enabled); // waits for the page
        s.Page.StartButton.Press();
        Assert.False(s.Page.Mode.pageWithSettings!.ActiveSelf);
        Assert.True(countdown.Enabled);
        // Brackets the release: time must still be held 2.3 s after the press and be running by
        // 2.6 s.
        s.T.Seconds(2.3f);
        Assert.Equal(0f, e.Time.TimeScale);
        s.T.Seconds(0.3f);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.True(s.Page.Stopwatch.SceneObject.ActiveInHierarchy);
        // The slider values have now reached the map: 17 wide, 15 deep, and no obstacle on any
        // tile.
        Assert.Equal(new Coord(17, 15), s.Play.Map.GridSize);
        Assert.Equal(0, CountObstacles(s.Play.Map));
        // The rebuilt grid has its own centre tile, so the player is compared with that tile
        // rather than with the origin. Height is left out of the comparison.
        var centre = s.Play.Map.GetTileFromPosition(Vector3.Zero)!.Position;
        var player = s.Play.Player.Transform.Position;
        Assert.True(MathF.Abs(player.X - centre.X) < 0.01f && MathF.Abs(player.Z - centre.Z) < 0.01f);

        s.T.Seconds(1f);
        Assert.True(e.Time.Time > 0.9f);

        // The stopwatch counts the play from its start button.
        s.Page.StopwatchStart.Press();
        // The stopwatch shows whole seconds, so 2.5 s reads as two.
        s.T.Seconds(2.5f);
        Assert.Equal("00:00:02", s.Page.Stopwatch.GetComponent<UIText>()!.Text);
        s.Page.StopwatchStop.Press();
        // Two more seconds would read as four if the stop button had not worked; the stored text
        // must still say two.
        s.T.Seconds(2f);
        Assert.Equal("00:00:02", e.Settings.GetString("timeAll"));
        Assert.True(s.T.NoExceptionsLogged);
    }

    /// <summary>
    /// Visits each tile of the current grid, so the result follows a rebuild only when it is called
    /// after it.
    /// </summary>
    private static int CountObstacles(MapGenerator map)
    {
        int n = 0;
        for (int x = 0; x < map.GridSize.x; x++)
        for (int y = 0; y < map.GridSize.y; y++)
            if (map.IsObstacle(new Coord(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Finds a slider by the name of its row, such as "Map Width". The path follows the object
    /// names and nesting of the built page, so renaming a row or a column there breaks the tests
    /// that use it.
    /// </summary>
    private static Slider Slider(Scene s, string row) =>
        s.Page.Mode.pageWithSettings!.Transform.Find("Panel/Settings Column/" + row + "/Slider")!.SceneObject.GetComponent<Slider>()!;

    [Theory]
    [InlineData(null, " sec.")]
    [InlineData("Rus", " сек.")]
    public void Choices_and_timers_reach_the_spawner(string? language, string unit)
    {
        var s = Open(language: language);
        var spawner = s.Play.Spawner;
        var chaser = s.Page.KindButtons["Chaser"];
        var runner = s.Page.KindButtons["Runner"];
        // The standard chaser and both pickups come chosen.
        Assert.Single(spawner.enemy);
        // A kind already chosen has its button switched off, and that is how the page shows the
        // choice.
        Assert.False(chaser.Interactable);
        Assert.Equal(2, spawner.SpawnObjects.Count);

        runner.Press();
        Assert.Equal(2, spawner.enemy.Count);
        Assert.False(runner.Interactable);
        runner.Press(); // chosen once until cleared
        Assert.Equal(2, spawner.enemy.Count);
        // Clearing must do two things: empty the spawner's list and make the kind buttons
        // pressable again.
        s.Page.Mode.pageWithSettings!.Transform.Find("Panel/Enemies Column/Clear Enemies")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.Empty(spawner.enemy);
        Assert.True(chaser.Interactable && runner.Interactable);
        s.Page.Mode.pageWithSettings!.Transform.Find("Panel/Enemies Column/Clear Pickups")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.Empty(spawner.SpawnObjects);
        Assert.All(s.Page.PickupButtons, b => Assert.True(b.Interactable));

        // The spawn interval edits the one wave record every wave of the sandbox plays.
        Slider(s, "Spawn Interval").Value += 1f;
        Assert.Equal(1.3f, spawner.waves[0].timeBetweenSpawns, 3);
        Assert.Same(spawner.waves[0], spawner.waves[5]);
        // ToString uses the current culture here, so the expected text may hold a comma instead of
        // a point.
        Assert.Equal(1.3f.ToString("F1") + unit, spawner.setTimeBetweenSpawnsText!.Text);
        Slider(s, "Pickup Timer").Value -= 1f;
        // The field holds a tenth of the number shown: one step down gives 1.9 in the spawner and
        // 19 in the label.
        Assert.Equal(1.9f, spawner.spawnTimerCreativeSetting, 3);
        Assert.Equal(19f.ToString("G7") + unit, spawner.spawnTimerSettingText!.Text);
    }

    [Fact]
    public void The_info_button_opens_and_closes_the_information_panel()
    {
        var s = Open();
        var panel = s.Page.Info._infoPanel!;
        Assert.False(panel.ActiveSelf);
        s.Page.Mode.pageWithSettings!.Transform.Find("Panel/Gun Column/Info")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.True(panel.ActiveSelf);
        panel.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.False(panel.ActiveSelf);
        // Closing hands the focus back to the start button; without it, keys and pad would have no
        // control to act on.
        Assert.Same(s.Page.StartButton.SceneObject, s.Engine.UIEvents.Selected);
    }

    /// <summary>
    /// Both inputs must close the panel and go no further: the same Escape key also pauses the
    /// game, so one press must not do both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_the_pads_east_button_closes_the_information_panel_without_pausing(bool pad)
    {
        var s = Open();
        var panel = s.Page.Info._infoPanel!;
        s.Page.Mode.pageWithSettings!.Transform.Find("Panel/Gun Column/Info")!.SceneObject.GetComponent<Button>()!.Press();
        s.T.Frames(1);
        Assert.True(panel.ActiveSelf);
        if (pad)
        {
            var gamepad = s.Engine.Input.GetGamepad(0);
            gamepad.Connected = true;
            // Held for one frame and released for the next, so the engine sees a single full
            // press.
            gamepad.SetButton(GamepadButton.East, true); s.T.Frames(1);
            gamepad.SetButton(GamepadButton.East, false); s.T.Frames(1);
        }
        else Tap(s, Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(PauseManager.IsPaused);
        Assert.Same(s.Page.StartButton.SceneObject, s.Engine.UIEvents.Selected);
        // The next Escape pauses as usual.
        Tap(s, Key.Escape);
        Assert.True(PauseManager.IsPaused);
    }

    /// <summary>
    /// Steps a frame with the key down and another with it up. Without the second frame, two taps
    /// of the same key in a row would look like one long hold.
    /// </summary>
    private static void Tap(Scene s, Key key)
    {
        s.Engine.Input.SetKey(key, true);
        s.T.Frames(1);
        s.Engine.Input.SetKey(key, false);
        s.T.Frames(1);
    }

    [Fact]
    public void Keys_alone_reach_every_control_of_the_page_change_a_setting_and_start()
    {
        // A best wave of 5 unlocks the hidden kinds, so their buttons take part in the focus round
        // too.
        var s = Open(bestWave: 5);
        var e = s.Engine;
        var page = s.Page.Mode.pageWithSettings!;
        var all = new List<Selectable>();
        page.GetComponentsInChildren(all);
        // Keeps only controls the focus can land on; hidden or switched-off ones would never be
        // reached.
        var controls = all.FindAll(c => c.IsNavigable);
        Assert.True(controls.Count >= 12);
        var seen = new HashSet<Selectable>();
        // Tabs twice as many times as there are controls, 24 for 12, so the round may start
        // anywhere and still pass each one.
        for (int i = 0; i < controls.Count * 2; i++)
        {
            Tap(s, Key.Tab);
            seen.Add(e.UIEvents.Selected!.GetComponent<Selectable>()!);
        }
        // Each navigable control must have been visited, though the focus may also have landed on
        // others.
        Assert.All(controls, c => Assert.Contains(c, seen));

        // The loops below tab until the wanted control has focus. They end because the check above
        // has shown that it can be reached.
        var width = Slider(s, "Map Width");
        while (e.UIEvents.Selected != width.SceneObject) Tap(s, Key.Tab);
        Tap(s, Key.Right);
        Assert.Equal("17", s.Play.Map.mapSizeXvalueText!.Text);
        while (e.UIEvents.Selected != s.Page.StartButton.SceneObject) Tap(s, Key.Tab);
        Tap(s, Key.Enter);
        Assert.True(s.Page.Mode.Started);
        // The grid is rebuilt by the start itself, so no countdown has to pass before this check.
        Assert.Equal(new Coord(17, 15), s.Play.Map.GridSize);
    }
}
