/*
 * Checks a store of ints, floats and strings kept as one JSON file. Values live in memory until
 * Save, which writes a temp file and then puts it in place of the old one. The tests open a second
 * store on the same folder to read back what was saved. A file that does not fit the expected form
 * is moved aside with a warning, and the store starts empty. Failures to write are logged and not
 * thrown, so a store goes on working in memory.
 */
using System.Text;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    private SettingsStore Open() => SettingsStore.Open(folder.Dir, folder.Log);
    private string FilePath => folder.PathOf(SettingsStore.FileName);

    [Fact]
    public void Fresh_store_reads_defaults_and_writes_nothing_until_saved()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("ControlType"));
        Assert.Equal(1f, s.GetFloat("masterVolume", 1f));
        // The default given on the line above belongs to that one read and is not stored.
        Assert.Equal(0f, s.GetFloat("masterVolume"));
        Assert.Equal("", s.GetString("Language"));
        Assert.False(s.HasKey("Language"));

        // With no change to write, Save makes no file at all.
        s.Save();
        Assert.False(File.Exists(FilePath));

        s.SetString("Language", "Rus");
        Assert.Equal("Rus", s.GetString("Language"));
        Assert.True(s.HasKey("Language"));
        Assert.False(File.Exists(FilePath)); // a write alone never touches the disk
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void Values_survive_a_reopen_exactly()
    {
        var s = Open();
        s.SetInt("ControlType", 2);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetString("Language", "Rus");
        // Quotes, a newline, a tab, a backslash and non-Latin text need escaping or a Unicode
        // encoding to come back whole.
        s.SetString("text", "Лучший счёт: \"5\"\n\t\\ ☃");
        s.SetString("empty", "");
        s.SetFloat("masterVolume", 0.1f);
        s.Save();

        var r = Open();
        Assert.Equal(2, r.GetInt("ControlType"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal("Rus", r.GetString("Language"));
        Assert.Equal("Лучший счёт: \"5\"\n\t\\ ☃", r.GetString("text"));
        // A missing string reads as "" as well, so HasKey is what tells a saved empty string from
        // none.
        Assert.True(r.HasKey("empty"));
        Assert.Equal(0.1f, r.GetFloat("masterVolume", 1f));
        Assert.Equal(0, folder.Warnings);
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, and a plain comparison misses a lost sign on
    /// -0, so these need care on the way out and back. float.Epsilon is the smallest positive
    /// float.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, 1e-30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory, MemberData(nameof(Floats))]
    public void Every_float_round_trips_bit_for_bit(float value)
    {
        var s = Open();
        s.SetFloat("f", value);
        s.Save();
        // 42 is not among the values, so a lost key shows up as a mismatch.
        float back = Open().GetFloat("f", 42f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.Equal(0, folder.Warnings);
    }

    /// <summary>
    /// The exponent form is used where it is shorter: 12000 becomes 12e3, four characters for five,
    /// while 100 stays since 1e2 saves nothing. The text 1.5e-45 parses to the smallest positive
    /// float, for which 1e-45 is already enough to read back the same bits.
    /// </summary>
    [Theory]
    [InlineData("1e38", "1e38")]
    [InlineData("1E+38", "1e38")]
    [InlineData("0.1", "0.1")]
    [InlineData("1e-4", "1e-4")]
    [InlineData("0.0001", "1e-4")]
    [InlineData("12e3", "12e3")]
    [InlineData("12000", "12e3")]
    [InlineData("100", "100")]
    [InlineData("-2.5", "-2.5")]
    [InlineData("123456.7", "123456.7")]
    [InlineData("1.5e-45", "1e-45")]
    [InlineData("-0", "-0")]
    public void A_float_is_written_as_its_shortest_text_and_reads_back_exactly(string input, string written)
    {
        float value = float.Parse(input, System.Globalization.CultureInfo.InvariantCulture);
        string text = SettingsStore.ShortestText(value);
        Assert.Equal(written, text);
        Assert.True(text.Length <= input.Length);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_key_read_with_another_type_gives_that_reads_default()
    {
        var s = Open();
        s.SetInt("a", 5);
        s.SetFloat("b", 0.5f);
        s.SetString("c", "x");
        s.Save();
        // Runs on the live store and on a reopened one, so the type is shown to survive in the
        // file too.
        foreach (var store in new[] { s, Open() })
        {
            Assert.Equal(7f, store.GetFloat("a", 7f));
            Assert.Equal("", store.GetString("a"));
            Assert.Equal(0, store.GetInt("b"));
            Assert.Equal("", store.GetString("b"));
            Assert.Equal(0, store.GetInt("c"));
            Assert.Equal(3f, store.GetFloat("c", 3f));
        }
        // Writing another type replaces the value.
        s.SetFloat("a", 2.5f);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(2.5f, s.GetFloat("a"));
    }

    [Fact]
    public void Save_with_nothing_changed_does_not_touch_the_file()
    {
        var s = Open();
        s.SetInt("k", 1);
        s.Save();
        // Deleting the file turns it into a marker: if a save writes anything, the file comes
        // back.
        File.Delete(FilePath);

        s.Save();
        s.SetInt("k", 1); // same value: not a change
        s.Save();
        Assert.False(File.Exists(FilePath));

        s.SetInt("k", 2);
        s.Save();
        Assert.Equal(2, Open().GetInt("k"));
    }

    [Fact]
    public void After_the_volume_sliders_move_the_three_keys_are_durable()
    {
        var s = Open();
        s.SetFloat("masterVolume", 0.5f);
        s.SetFloat("sfxVolume", 0.8f);
        s.SetFloat("soundVolume", 0.6f);
        s.Save();

        // The first store is abandoned without any exit handling, as after a kill.
        var r = Open();
        // The defaults of 1 differ from the saved values, so a key that was not written would be
        // caught.
        Assert.Equal(0.5f, r.GetFloat("masterVolume", 1f));
        Assert.Equal(0.8f, r.GetFloat("sfxVolume", 1f));
        Assert.Equal(0.6f, r.GetFloat("soundVolume", 1f));
    }

    /// <summary>
    /// One bad part condemns the whole file. Well-formed JSON is refused if the format number is
    /// missing or unknown, if a value does not fit its section (1e20 and 2.5 are not ints, 1e300 is
    /// past the float range), or if one key stands in two sections, since a key has one type.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"ControlType\": ") },
        { "garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80 } },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no format", Encoding.UTF8.GetBytes("{ \"ints\": { \"ControlType\": 2 } }") },
        { "unknown format", Encoding.UTF8.GetBytes("{ \"format\": 99, \"ints\": { \"ControlType\": 2 } }") },
        { "int too big", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"ControlType\": 1e20 } }") },
        { "fraction as int", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"ControlType\": 2.5 } }") },
        { "text as float", Encoding.UTF8.GetBytes("{ \"format\": 1, \"floats\": { \"masterVolume\": \"loud\" } }") },
        { "float beyond range", Encoding.UTF8.GetBytes("{ \"format\": 1, \"floats\": { \"masterVolume\": 1e300 } }") },
        { "number as text", Encoding.UTF8.GetBytes("{ \"format\": 1, \"strings\": { \"Language\": 5 } }") },
        { "section not object", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": 5 }") },
        { "key twice", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"k\": 1 }, \"strings\": { \"k\": \"x\" } }") },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_next_save_writes_a_good_one(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var s = Open();
        Assert.False(s.HasKey("ControlType"), what);
        Assert.False(s.HasKey("masterVolume"));
        Assert.Equal(1, folder.Warnings);
        Assert.True(folder.LogSink.Contains(FilePath), "the log line names the file");

        var aside = folder.Files(SettingsStore.FileName + ".damaged-");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(folder.PathOf(aside[0]))); // kept as it was, for a look later
        // The file is moved, not copied, so the next start does not meet it and warn again.
        Assert.False(File.Exists(FilePath));

        // Even with nothing written, the next save puts a good file in place.
        s.Save();
        Assert.True(File.Exists(FilePath));
        s.SetInt("ControlType", 3);
        s.Save();
        var r = Open();
        Assert.Equal(3, r.GetInt("ControlType"));
        Assert.Equal(1, folder.Warnings);
    }

    [Fact]
    public void A_hand_edited_but_valid_file_is_read()
    {
        // Whole numbers are accepted as floats, "NaN" is read from a string, and a field the store
        // does not know is skipped.
        File.WriteAllText(FilePath, "{\"format\":1,\"ints\":{\"ControlType\":3},\"floats\":{\"masterVolume\":0.25,\"x\":7,\"n\":\"NaN\"},\"strings\":{\"Language\":\"Eng\"},\"comment\":\"extra fields are ignored\"}");
        var s = Open();
        Assert.Equal(3, s.GetInt("ControlType"));
        Assert.Equal(0.25f, s.GetFloat("masterVolume", 1f));
        Assert.Equal(7f, s.GetFloat("x"));
        Assert.True(float.IsNaN(s.GetFloat("n")));
        Assert.Equal("Eng", s.GetString("Language"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_kill_between_the_temp_write_and_the_rename_leaves_the_old_file_intact()
    {
        var s = Open();
        s.SetInt("ControlType", 1);
        s.SetString("Language", "Eng");
        s.Save();

        s.SetInt("ControlType", 2);
        s.SetString("Language", "Rus");
        string? killed = null;
        // The hook gets the temp file's path and runs before that file replaces the old one.
        // Throwing here makes the save fail, and the snapshot holds what a process killed at that
        // moment leaves.
        s.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp));
            killed = folder.Snapshot();
            throw new IOException("simulated kill");
        };
        s.Save(); // must not throw
        Assert.NotNull(killed);

        // What a killed process leaves: the old file (and a temp file the next run removes).
        var afterKill = SettingsStore.Open(killed!, folder.Log);
        Assert.Equal(1, afterKill.GetInt("ControlType"));
        Assert.Equal("Eng", afterKill.GetString("Language"));
        Assert.Empty(Directory.GetFiles(killed!, "*" + ".tmp"));

        // The store that survived the failure still holds the new values and saves them next time.
        Assert.Equal(2, s.GetInt("ControlType"));
        // A second store on the live folder still sees the old file, since the new values are only
        // in memory.
        Assert.Equal(1, Open().GetInt("ControlType"));
        Assert.Empty(folder.Files(SettingsStore.FileName + ".tmp"));
        s.BeforeReplace = null;
        s.Save();
        Assert.Equal("Rus", Open().GetString("Language"));
    }

    [Fact]
    public void A_folder_that_vanishes_is_logged_once_and_the_store_goes_on_in_memory()
    {
        var s = Open();
        Directory.Delete(folder.Dir, recursive: true);
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, s.GetInt("a"));
        // Two failed saves give one warning; the later success logs its own line, which shows that
        // the fault is over.
        Assert.Equal(1, folder.Warnings);
        Assert.True(folder.LogSink.Contains("could not be saved"));

        Directory.CreateDirectory(folder.Dir);
        // Nothing was set since the failure, so the unsaved state alone must bring about this
        // write.
        s.Save();
        Assert.Equal(2, Open().GetInt("a"));
        Assert.True(folder.LogSink.Contains("saved again"));
    }

    [Fact]
    public void A_folder_that_cannot_exist_gives_an_in_memory_store()
    {
        string notADir = folder.PathOf("a-file");
        File.WriteAllText(notADir, "x");
        // The path given as the folder is a regular file, so no settings can be read or saved
        // there; opening and saving together may give one warning.
        var s = SettingsStore.Open(notADir, folder.Log);
        s.SetInt("a", 4);
        s.Save();
        Assert.Equal(4, s.GetInt("a"));
        Assert.Equal(1, folder.Warnings);
        // The file that is in the way must not be overwritten or removed.
        Assert.Equal("x", File.ReadAllText(notADir));
    }

    [Fact]
    public void A_null_key_is_a_default_read_and_an_ignored_write()
    {
        var s = Open();
        // Each ignored write logs a warning and the reads log none, which makes the two counted
        // below.
        s.SetInt(null!, 1);
        s.SetString(null!, "x");
        Assert.Equal(0, s.GetInt(null!));
        Assert.Equal("", s.GetString(null!));
        Assert.False(s.HasKey(null!));
        Assert.Equal(2, folder.Warnings);
    }
}
