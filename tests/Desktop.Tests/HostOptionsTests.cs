/*
 * Checks how HostOptions.Parse turns command-line arguments into settings. Parsing does not stop
 * at bad input: each problem adds a line to Messages, the option concerned keeps its default, and
 * the arguments after it are still read. The tests therefore check the values and the messages
 * together.
 */
namespace TileArena.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.Scene);
        Assert.Null(o.DataDir);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Seed);
        // Zero stands for "not given" here and for FixedFrameTime, which works because an explicit
        // 0 is refused for both.
        Assert.Equal(0, o.Frames);
        Assert.Equal(0f, o.FixedFrameTime);
        Assert.False(o.Mute);
        Assert.False(o.Verbose);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.WindowSizeGiven); // the stored window size may apply
        Assert.False(o.ProfileDraw);
        Assert.Empty(o.Messages);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Two values test the parser's limits: -7 starts with a dash yet is taken as the seed, and
        // 800X600 shows that the size separator may be a capital X.
        var o = HostOptions.Parse(["--scene", "Menu", "--data-dir", "/tmp/d", "--frames", "300", "--screenshot", "out/a.png",
            "--fixed-frame-time", "0.0166667", "--seed", "-7", "--mute", "--windowed", "800X600", "--max-fps", "60", "--page", "Shop", "--verbose",
            "--profile-draw", "--wave", "20", "--autopilot", "--dump-scene", "/tmp/scene.txt"]);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal("Shop", o.Page);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal(0.0166667f, o.FixedFrameTime);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Mute);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.WindowSizeGiven); // wins over the stored window size
        Assert.Equal(60, o.MaxFps);
        Assert.Equal(20, o.Wave);
        Assert.True(o.Autopilot);
        Assert.Equal("/tmp/scene.txt", o.DumpScene);
        Assert.True(o.Verbose);
        Assert.True(o.ProfileDraw);
        Assert.Empty(o.Messages);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-frame-time", "0")]
    [InlineData("--fixed-frame-time", "-0.1")]
    [InlineData("--fixed-frame-time", "NaN")]
    [InlineData("--fixed-frame-time", "2")]
    [InlineData("--fixed-frame-time", "0,016")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--windowed", "100x100")]
    [InlineData("--windowed", "1280x")]
    [InlineData("--windowed", "wide")]
    [InlineData("--windowed", "-1280x720")]
    [InlineData("--scene", " ")]
    [InlineData("--max-fps", "0")]
    [InlineData("--max-fps", "sixty")]
    [InlineData("--wave", "0")]
    [InlineData("--wave", "twenty")]
    public void A_bad_value_gives_one_message_and_keeps_the_default(string option, string value)
    {
        // Some values are well formed but out of range: 2 as a frame time, 100x100 as a window
        // size, and a seed of 99999999999, which does not fit in an int. 0,016 is refused because
        // a comma is not read as a decimal point.
        var o = HostOptions.Parse([option, value, "--mute"]);
        Assert.Single(o.Messages);
        Assert.Contains(option, o.Messages[0]);
        Assert.Equal(0, o.Frames);
        Assert.Equal(0f, o.FixedFrameTime);
        Assert.Null(o.Seed);
        Assert.Null(o.Scene);
        Assert.Equal(0, o.Wave);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Mute); // parsing goes on after a bad value
    }

    [Fact]
    public void A_missing_value_does_not_swallow_the_next_option()
    {
        // --frames is followed by another option and --seed by nothing, so each gives one message.
        // If --frames took --mute as its value, Mute would stay false.
        var o = HostOptions.Parse(["--frames", "--mute", "--seed"]);
        Assert.True(o.Mute);
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Seed);
        Assert.Equal(2, o.Messages.Count);
    }

    [Fact]
    public void Unknown_options_and_stray_words_are_reported_and_ignored()
    {
        // --fullscreen must not take the word after it as a value, or "stray" would get no message
        // of its own. Messages keep the order of the arguments, and the last two entries show the
        // form with an equals sign.
        var o = HostOptions.Parse(["--fullscreen", "stray", "--frames=12", "--scene=FScene"]);
        Assert.Equal(12, o.Frames);
        Assert.Equal("FScene", o.Scene);
        Assert.Equal(2, o.Messages.Count);
        Assert.Contains("--fullscreen", o.Messages[0]);
        Assert.Contains("stray", o.Messages[1]);
    }
}
