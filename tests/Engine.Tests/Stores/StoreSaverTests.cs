using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

/// <summary>The engine saves a changed store within a second, off the frame, and never writes what is already on disk.</summary>
public sealed class StoreSaverTests : IDisposable
{
    private readonly StoreFolder folder = new();
    private readonly ManualClock clock = new();
    private readonly GameEngine engine;
    private int settingsWrites, protectedWrites;

    public StoreSaverTests()
    {
        engine = new GameEngine(folder.Log, SettingsStore.Open(folder.Dir, folder.Log), ProtectedStore.Open(folder.Dir, folder.Log));
        engine.Saver.Clock = clock;
        engine.Settings.BeforeReplace = _ => settingsWrites++;
        engine.Protected.BeforeReplace = _ => protectedWrites++;
        engine.Saver.WaitForWrites();
        engine.Protected.Save(); // the first run's empty data file beside the new key
        protectedWrites = 0;
    }

    public void Dispose()
    {
        engine.Saver.WaitForWrites();
        folder.Dispose();
    }

    /// <summary>One 60 fps frame of the game's clock and of the save clock.</summary>
    private void Frame()
    {
        clock.Advance(1.0 / 60.0);
        engine.Step(1f / 60f);
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    private int OnDiskInt(string key) => SettingsStore.Open(folder.Dir, new Log()).GetInt(key);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_waits_for_the_delay_and_is_on_disk_well_within_a_second(bool background)
    {
        engine.Saver.WriteInBackground = background;
        engine.Settings.SetInt("ControlType", 2);
        engine.Protected.SetInt("BestScore", 7);
        Frames(20); // a third of a second: not yet
        engine.Saver.WaitForWrites();
        Assert.Equal(0, settingsWrites + protectedWrites);
        Assert.True(engine.Saver.HasUnsavedChanges);

        Frames(20); // two thirds: written
        engine.Saver.WaitForWrites();
        Assert.Equal(1, settingsWrites);
        Assert.Equal(1, protectedWrites);
        Assert.False(engine.Saver.HasUnsavedChanges);
        Assert.Equal(2, OnDiskInt("ControlType"));
        Assert.Equal(7, ProtectedStore.Open(folder.Dir, new Log()).GetInt("BestScore"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_value_written_every_frame_is_saved_at_most_twice_a_second_and_not_at_all_while_unchanged()
    {
        // Frames here take microseconds of wall time, far less than a write: write on the main thread, so the
        // count depends on the save clock alone.
        engine.Saver.WriteInBackground = false;
        // The gun writes its magazine text after every frame.
        for (int f = 0; f < 600; f++) // ten seconds
        {
            engine.Settings.SetString("HowProjectile", (f / 6 % 30).ToString() + "/30");
            Frame();
        }
        engine.Saver.WaitForWrites();
        Assert.InRange(settingsWrites, 15, 20);

        // The same text again and again is no change; a change and its undoing before the save are none either.
        int before = settingsWrites;
        for (int f = 0; f < 120; f++)
        {
            engine.Settings.SetString("HowProjectile", "0/30");
            Frame();
        }
        engine.Saver.WaitForWrites();
        Assert.InRange(settingsWrites - before, 0, 1);
        before = settingsWrites;
        engine.Settings.SetString("HowProjectile", "1/30");
        engine.Settings.SetString("HowProjectile", "0/30");
        Frames(120);
        engine.Saver.WaitForWrites();
        Assert.Equal(before, settingsWrites);
        Assert.Equal(0, protectedWrites);
    }

    [Fact]
    public void A_transient_value_waits_for_the_next_save_of_anything_else_or_the_exit()
    {
        engine.Saver.WriteInBackground = false;
        engine.Settings.MarkTransient("HowProjectile");
        for (int f = 0; f < 600; f++) // ten seconds of shots: no save of their own
        {
            engine.Settings.SetString("HowProjectile", (f / 6 % 30).ToString() + "/30");
            Frame();
        }
        engine.Saver.WaitForWrites();
        Assert.Equal(0, settingsWrites);

        // A real change is saved when due, the magazine text with it.
        engine.Settings.SetInt("ControlType", 2);
        Frames(60);
        engine.Saver.WaitForWrites();
        Assert.Equal(1, settingsWrites);
        var disk = SettingsStore.Open(folder.Dir, new Log());
        Assert.Equal(2, disk.GetInt("ControlType"));
        Assert.Equal("9/30", disk.GetString("HowProjectile")); // the last shot's (frame 599)

        // A transient change alone is not lost at the exit.
        engine.Settings.SetString("HowProjectile", "3/30");
        Frames(60);
        Assert.Equal(1, settingsWrites);
        engine.SaveStores();
        Assert.Equal(2, settingsWrites);
        Assert.Equal("3/30", SettingsStore.Open(folder.Dir, new Log()).GetString("HowProjectile"));
    }

    [Fact]
    public void A_spend_is_on_disk_when_its_frame_ends_together_with_the_settings_of_that_frame()
    {
        engine.Protected.SetInt("GoAwayCheater", 100);
        engine.Settings.SetInt("BuyWeapons3", 3);
        engine.Protected.SaveBeforeNextFrame();
        engine.Step(1f / 60f); // no time on the save clock at all
        Assert.Equal(1, protectedWrites);
        Assert.Equal(1, settingsWrites);
        Assert.Equal(3, OnDiskInt("BuyWeapons3"));
        Assert.False(engine.Saver.HasUnsavedChanges);
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_retried_until_it_works()
    {
        engine.Saver.WriteInBackground = true;
        bool fail = true;
        engine.Settings.BeforeReplace = _ => { settingsWrites++; if (fail) throw new IOException("disk full"); };
        engine.Settings.SetInt("ControlType", 3);
        for (int i = 0; i < 5; i++)
        {
            Frames(40);
            engine.Saver.WaitForWrites();
        }
        Assert.True(settingsWrites >= 3, $"{settingsWrites} tries");
        Assert.Equal(1, folder.Warnings);
        Assert.True(engine.Saver.HasUnsavedChanges);

        fail = false;
        Frames(40);
        engine.Saver.WaitForWrites();
        Assert.Equal(3, OnDiskInt("ControlType"));
        Assert.True(folder.LogSink.Contains("saved again"));
    }

    [Fact]
    public void Saves_during_play_allocate_nothing_on_the_main_thread_from_the_first_one_on()
    {
        // Values of an earlier game: a float, a text and coins.
        engine.Settings.SetFloat("MusicVolume", 0.35f);
        engine.Settings.SetString("Language", "Rus");
        engine.Protected.SetInt("Coins", 70);
        engine.Saver.SaveAll();

        using var game = new GameEngine(folder.Log, SettingsStore.Open(folder.Dir, folder.Log), ProtectedStore.Open(folder.Dir, folder.Log));
        for (int round = 10; round < 22; round++) // kills and coins change as a fight goes on
        {
            game.Settings.SetInt("Kills", round);
            game.Protected.SetInt("Coins", round * 7);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Saver.SaveAllInBackground();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            game.Saver.WaitForWrites();
            Assert.Equal(0, allocated);
        }
        Assert.Equal(21, OnDiskInt("Kills"));
        Assert.Equal(0.35f, SettingsStore.Open(folder.Dir, new Log()).GetFloat("MusicVolume"));
        Assert.Equal(147, ProtectedStore.Open(folder.Dir, new Log()).GetInt("Coins"));
        Assert.Equal(0, folder.Warnings);
    }
}
