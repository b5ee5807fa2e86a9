/*
 * Covers the timed reward button and the reminders that go with it. Collecting pays coins, stores
 * the moment as ticks under "lastOpen" and starts a countdown against w.Now, which the tests move
 * by hand. The reminders are kept as text in the settings and handled by LocalNotifications, so a
 * test can copy that text into a second world to play a restart. Damaged or impossible stored data
 * must end in a usable state plus a log line.
 */
using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Progression;

public sealed class RewardTests
{
    /// <summary>
    /// RewardButton and Timer are not assigned here: the component has to find the button on its
    /// own object and the text on a child, which the two Same checks confirm once it has started.
    /// The fields set by hand must be in place before Frames.
    /// </summary>
    private static Reward RewardButton(ServicesWorld w, float msToWait = 300000f, int coins = 60)
    {
        var obj = w.E.CreateObject("Reward");
        var button = obj.AddComponent<Button>();
        var timer = w.E.CreateObject("Timer", obj.Transform).AddComponent<UIText>();
        var r = obj.AddComponent<Reward>();
        r.msToWait = msToWait;
        r.CoinsToAdd = coins;
        r.Ten = w.E.CreateObject("Ten").AddComponent<UIText>();
        r.Ten.SceneObject.SetActive(false);
        r.notification = obj.AddComponent<NotificationExample>();
        // The reminder counts in seconds and the reward in milliseconds: 300000 becomes 300.
        r.notification.TimeToWait = (int)(msToWait / 1000f);
        w.Frames();
        Assert.Same(button, r.RewardButton);
        Assert.Same(timer, r.Timer);
        return r;
    }

    [Fact]
    public void The_first_run_is_ready_and_collecting_pays_counts_down_and_comes_back()
    {
        using var w = new ServicesWorld();
        var r = RewardButton(w);
        Assert.True(r.RewardButton!.Interactable);
        Assert.Equal("The reward is ready!", r.Timer!.Text);

        r.Click();
        Assert.Equal(60, w.Coins);
        Assert.False(r.RewardButton.Interactable);
        Assert.True(r.Ten!.SceneObject.ActiveSelf);
        Assert.Equal(w.Now.Ticks.ToString(CultureInfo.InvariantCulture), w.E.Settings.GetString("lastOpen"));

        // 300 s less 1.2 s leaves 298.8 s, which is shown as 4 minutes 58 seconds with the
        // fraction dropped.
        w.Now = w.Now.AddSeconds(1.2);
        w.Frames();
        Assert.Equal("0h 04m 58s ", r.Timer.Text);
        // w.T moves the engine's time, which hides the "Ten" text, while the countdown follows
        // w.Now. The two clocks are advanced separately.
        w.T.Seconds(1.2f);
        Assert.False(r.Ten.SceneObject.ActiveSelf);

        w.Now = w.Now.AddMinutes(5);
        w.Frames();
        Assert.True(r.RewardButton.Interactable);
        Assert.Equal("The reward is ready!", r.Timer.Text);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 299.5 s gives 04m 59s and 86398.8 s gives 23h 59m 58s. Hours
    /// have no leading zero, minutes and seconds have two digits, and the trailing space is part of
    /// the text.
    /// </summary>
    [Theory]
    [InlineData(300f - 0.5f, false, "0h 04m 59s ")]
    [InlineData(86400f - 1.2f, false, "23h 59m 58s ")]
    [InlineData(4.2f, true, "0ч 00м 04с ")]
    public void The_countdown_text(float secondsLeft, bool russian, string text) =>
        Assert.Equal(text, Reward.Countdown(secondsLeft, russian));

    /// <summary>
    /// "-5" would parse as a signed integer, but a moment cannot be negative, so it is handled like
    /// plain garbage.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("-5")]
    public void A_stored_moment_that_is_not_a_number_makes_the_reward_ready_with_one_log_line(string stored)
    {
        using var w = new ServicesWorld();
        w.E.Settings.SetString("lastOpen", stored);
        var r = RewardButton(w);
        Assert.True(r.RewardButton!.Interactable);
        Assert.True(w.Logged("is not a number"));
    }

    [Theory]
    [InlineData(-1)]       // the clock was set back before the moment of collection
    [InlineData(-3650)]    // a moment far in the future
    public void A_clock_behind_the_stored_moment_makes_the_reward_ready(int days)
    {
        using var w = new ServicesWorld();
        // The minus turns the row round: -1 stores a moment one day ahead of the clock. Waiting
        // for it could lock the reward for days or, with -3650, for about ten years.
        w.E.Settings.SetString("lastOpen", w.Now.AddDays(-days).Ticks.ToString(CultureInfo.InvariantCulture));
        var r = RewardButton(w);
        Assert.True(r.RewardButton!.Interactable);
        Assert.Equal(0, w.Coins);
        Assert.True(w.Logged("lies ahead of the clock"));
    }

    [Fact]
    public void Collecting_schedules_the_daily_reminder_which_shows_at_the_next_start_when_it_fell_due_while_closed()
    {
        var settings = SettingsStore.InMemory(new Log());
        DateTime collectedAt;
        using (var w = new ServicesWorld(language: "Rus"))
        {
            var r = RewardButton(w, msToWait: 86400000f);
            r.Click();
            collectedAt = w.Now;
            // The text has to be taken out before the first world is disposed at the end of this
            // block; it is all that the next world gets of the reminder.
            settings.SetString("Reminders", w.E.Settings.GetString("Reminders"));
            Assert.Equal(1, ((LocalNotifications)GameServicesHub.Notifications(w.E)).PendingCount);
        }
        using var next = new ServicesWorld();
        next.E.Settings.SetString("Reminders", settings.GetString("Reminders"));
        // The reminder was set for 86400000 ms, or 24 hours, so at 25 hours it is overdue.
        next.Now = collectedAt.AddHours(25);
        var desktop = new RecordingNotifier();
        // The recording notifier has to be in place before the frames run, because they show the
        // overdue reminder.
        next.E.Services.DesktopNotifier = desktop;
        GameServicesHub.EnsureRoot(next.E);
        next.Frames(2);
        Assert.Equal(("Заходи!", "Ежедневная награда готова!"), Assert.Single(desktop.Shown));
        Assert.Equal("Заходи! — Ежедневная награда готова!", next.E.FindObjectOfType<Toasts>()!.Current);
        // A shown reminder is removed from the settings, otherwise it would appear again at each
        // start.
        Assert.Equal("", next.E.Settings.GetString("Reminders"));
    }

    [Fact]
    public void A_reminder_not_yet_due_waits_and_cancel_all_forgets_it()
    {
        using var w = new ServicesWorld();
        var n = w.Add<NotificationExample>();
        n.TimeToWait = 60;
        w.Frames();
        n.ScheduleNormal();
        n.ScheduleSimple();
        var service = (LocalNotifications)GameServicesHub.Notifications(w.E);
        Assert.Equal(0, service.ShowDue());
        // After 6 s only the 5 s sample is due; the other reminder waits for its 60 s. An hour
        // later that one would be due too, so the final 0 shows that CancelAll removed it.
        w.Now = w.Now.AddSeconds(6);
        Assert.Equal(1, service.ShowDue()); // the sample, due after 5 s
        n.CancelAll();
        w.Now = w.Now.AddHours(1);
        Assert.Equal(0, service.ShowDue());
    }

    [Fact]
    public void Damaged_reminder_lines_are_dropped_with_one_log_line()
    {
        using var w = new ServicesWorld();
        // The first line has no tab-separated fields and is dropped; the second is kept. Its
        // moment, 12, already lies in the past, so ShowDue shows it without the clock being moved.
        w.E.Settings.SetString("Reminders", "not a line\n12\tTitle\tMessage\n");
        var service = (LocalNotifications)GameServicesHub.Notifications(w.E);
        Assert.Equal(1, service.PendingCount);
        Assert.True(w.Logged("could not be read"));
        Assert.Equal(1, service.ShowDue());
    }
}

/// <summary>A desktop notifier that only writes down what it was asked to show.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public readonly List<(string, string)> Shown = new();
    public bool Notify(string title, string message) { Shown.Add((title, message)); return true; }
}
