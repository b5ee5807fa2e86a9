/*
 * Tests PauseManager and PauseEventHandler in a small engine without the game's scenes. Fixture
 * builds both components and writes each notification to a journal, so a test can check which
 * listeners were told and in what order. Tests pause by key, pad, device event or direct call,
 * then read the static IsPaused flag and the engine's time scale. These two are separate: time can
 * be stopped without a pause, and a pause can leave the time scale alone.
 */
using TileArena.Engine;
using TileArena.Game.Flow;

namespace TileArena.Game.Tests.GameFlow;

public class PauseTests : IDisposable
{
    /// <summary>
    /// The paused flag and the delegate list are static and outlive any one engine. The test
    /// framework makes a new instance for each test, so they are reset before and after every one.
    /// </summary>
    public PauseTests() => PauseManager.ResetStatics();
    public void Dispose() => PauseManager.ResetStatics();

    /// <summary>Counts game-time delayed calls, so a test sees when game time moves.</summary>
    private sealed class Probe : Component
    {
        public int Fired;
        public void Fire() => Fired++;
    }

    private sealed class Fixture
    {
        public readonly TestEngine T = new();
        public readonly PauseManager Pause;
        public readonly PauseEventHandler Handler;
        public readonly List<string> Journal = new();

        /// <summary>
        /// The setup callback runs after the manager is added but before the build ends and the
        /// first frame runs, so options and stored keys are in place when the manager starts.
        /// </summary>
        public Fixture(Action<PauseManager>? setup = null)
        {
            var e = T.Engine;
            e.BeginBuild();
            var obj = e.CreateObject("Flow");
            Pause = obj.AddComponent<PauseManager>();
            setup?.Invoke(Pause);
            Pause.pauseEvent.AddListener(() => Journal.Add("pauseEvent"));
            Pause.resumeEvent.AddListener(() => Journal.Add("resumeEvent"));
            Handler = e.CreateObject("Handler").AddComponent<PauseEventHandler>();
            Handler.pauseEvents.AddListener(() => Journal.Add("handler pause"));
            Handler.resumeEvents.AddListener(() => Journal.Add("handler resume"));
            e.EndBuild();
            // This list belongs to the class, not to this manager, unlike the events above, which
            // belong to the fixture's own components.
            PauseManager.PauseAction.Add(p => Journal.Add("action " + p));
            T.Frames(1);
        }

        /// <summary>
        /// The release gets a frame of its own, so the next tap is seen as a new press.
        /// </summary>
        public void Tap(Key k) { T.Engine.Input.SetKey(k, true); T.Frames(1); T.Engine.Input.SetKey(k, false); T.Frames(1); }
    }

    [Fact]
    public void Cancel_toggles_pause_stopping_game_time_and_telling_both_kinds_of_listeners()
    {
        var f = new Fixture();
        f.Tap(Key.Escape);
        Assert.True(PauseManager.IsPaused);
        Assert.Equal(0f, f.T.Engine.Time.TimeScale);
        // The order is part of the check: the manager's own event, then the handler's, then the
        // static action.
        Assert.Equal(new[] { "pauseEvent", "handler pause", "action True" }, f.Journal);
        f.Journal.Clear();

        var pad = f.T.Engine.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.East, true);
        f.T.Frames(1);
        pad.SetButton(GamepadButton.East, false);
        f.T.Frames(1);
        Assert.False(PauseManager.IsPaused);
        Assert.Equal(1f, f.T.Engine.Time.TimeScale);
        Assert.Equal(new[] { "resumeEvent", "handler resume", "action False" }, f.Journal);
    }

    [Fact]
    public void Without_the_named_button_the_pause_key_is_polled_and_a_bad_stored_key_keeps_it()
    {
        var f = new Fixture(p =>
        {
            p.useNamedButton = false;
            p.pauseKey = Key.P;
            p.assignKeyFromPrefs = true;
            // The stored name matches no key, so P must survive and exactly one log line must
            // report it.
            p.Settings.SetString("Pause", "NoSuchKey");
        });
        Assert.Equal(Key.P, f.Pause.pauseKey);
        Assert.Equal(1, f.T.LogSink.Lines.Count(l => l.Message.Contains("names no key")));
        // With the named button turned off, Escape must do nothing; only the polled key toggles
        // the pause.
        f.Tap(Key.Escape);
        Assert.False(PauseManager.IsPaused);
        f.Tap(Key.P);
        Assert.True(PauseManager.IsPaused);

        // A second fixture has its own engine and settings, so the bad name stored above does not
        // reach it. A valid name replaces the default key.
        var g = new Fixture(p => { p.useNamedButton = false; p.assignKeyFromPrefs = true; p.Settings.SetString("Pause", "Tab"); });
        Assert.Equal(Key.Tab, g.Pause.pauseKey);
        g.Pause.pauseKey = Key.F2;
        g.Pause.SavePauseKeyOnPrefs();
        Assert.Equal("F2", g.T.Engine.Settings.GetString("Pause"));
    }

    [Fact]
    public void Going_to_the_background_pauses_a_running_game_and_coming_back_never_resumes()
    {
        var f = new Fixture();
        f.T.Engine.Device.SetBackground(true);
        // Checked before any frame has run: the pause must happen within the background call
        // itself.
        Assert.True(PauseManager.IsPaused);
        f.T.Engine.Device.SetBackground(false);
        f.T.Frames(3);
        Assert.True(PauseManager.IsPaused);
        Assert.Equal(0f, f.T.Engine.Time.TimeScale);

        f.Journal.Clear();
        f.T.Engine.Device.SetBackground(true); // already paused: stays paused, nothing raised again
        Assert.True(PauseManager.IsPaused);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void A_delayed_stop_made_before_a_pause_fires_only_after_the_resume_and_the_rest_of_its_delay()
    {
        var f = new Fixture();
        var e = f.T.Engine;
        // Only game time counts towards the 0.5 s: 0.25 before the pause, nothing during it, then
        // 0.2 makes 0.45 and time still runs. The last 0.1 passes the limit and time stops.
        f.Pause.StopTimeDelayed(0.5f);
        f.T.Seconds(0.25f);
        f.Pause.Pause();
        f.T.Seconds(2f);                 // a long pause: the delay does not run out
        f.Pause.Resume();
        Assert.Equal(1f, e.Time.TimeScale);
        f.T.Seconds(0.2f);
        Assert.Equal(1f, e.Time.TimeScale);
        f.T.Seconds(0.1f);
        Assert.Equal(0f, e.Time.TimeScale); // about 0.5 s of game time after it was asked for
        Assert.False(PauseManager.IsPaused);  // stopping time is not pausing

        f.Pause.ResetTimeDelayed(0.1f);
        f.T.Seconds(1f);
        Assert.Equal(0f, e.Time.TimeScale);   // a delayed call never fires at time scale 0
        // The immediate call is the way out here, since a delayed one waits for game time that no
        // longer moves.
        f.Pause.ResetTime();
        Assert.Equal(1f, e.Time.TimeScale);
    }

    [Fact]
    public void A_handler_disabled_while_paused_misses_the_resume_and_resume_always_restores_full_speed()
    {
        var f = new Fixture(p => p.useTimeScale = false);
        f.T.Engine.Time.TimeScale = 0.3f; // slow motion running
        f.Pause.Pause();
        Assert.Equal(0.3f, f.T.Engine.Time.TimeScale); // not touched without useTimeScale
        f.Handler.Enabled = false;
        f.Journal.Clear();
        // Resume sets the scale to 1 and not back to 0.3, even though this manager left it alone
        // when pausing.
        f.Pause.Resume();
        Assert.Equal(new[] { "resumeEvent", "action False" }, f.Journal);
        Assert.Equal(1f, f.T.Engine.Time.TimeScale);

        f.Journal.Clear();
        // With both switches off a pause still takes effect but tells no one.
        f.Pause.ExecuteEvents = false;
        f.Pause.ExecuteDelegateActions = false;
        f.Pause.TogglePause();
        Assert.True(PauseManager.IsPaused);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void Time_held_still_before_a_pause_stays_still_after_it_and_a_release_under_the_panel_waits_for_the_resume()
    {
        var f = new Fixture();
        var clock = f.T.Engine.Time;
        f.Pause.StopTime();              // a countdown holds time
        f.Pause.Pause();
        f.Pause.Resume();
        Assert.Equal(0f, clock.TimeScale); // still held: the holder releases it
        f.Pause.ResetTime();
        Assert.Equal(1f, clock.TimeScale);

        f.Pause.StopTime();
        f.Pause.Pause();
        // A release during a pause is remembered, not applied: the scale stays 0 until Resume,
        // which then finds no hold left and sets it to 1.
        f.Pause.ResetTime();             // the countdown ends while the panel is up
        Assert.Equal(0f, clock.TimeScale);
        f.Pause.Resume();
        Assert.Equal(1f, clock.TimeScale);

        f.Pause.Pause();
        f.Pause.StopTime();              // the tutorial's objective met just before: time stays still after
        f.Pause.Resume();
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void A_new_manager_starts_unpaused()
    {
        // Sets the flag as if left over from an earlier manager. Nothing resets it before the
        // check except the start of the new one.
        PauseManager.IsPaused = true;
        _ = new Fixture();
        Assert.False(PauseManager.IsPaused);
    }
}
