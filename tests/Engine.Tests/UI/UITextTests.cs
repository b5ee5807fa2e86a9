namespace TileArena.Engine.Tests.UI;

/// <summary>A label's text set as a string or as characters: what it shows, when it counts as changed, what it costs.</summary>
public class UITextTests
{
    [Fact]
    public void Strings_and_characters_show_the_same_text_and_count_only_real_changes()
    {
        using var e = new GameEngine();
        var label = e.CreateObject("Label").AddComponent<UIText>();
        Assert.Equal("", label.Text);
        Assert.True(label.Chars.IsEmpty);

        label.Text = "12";
        int version = label.TextVersion;
        label.SetText("12");                       // the same characters: no change
        label.Text = new string("12".AsSpan());    // an equal string: no change either
        Assert.Equal(version, label.TextVersion);

        label.SetText("13");
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("13", label.Chars.ToString());
        Assert.Equal("13", label.Text);
        Assert.Same(label.Text, label.Text);       // made once when asked for

        label.SetText(new string('x', 200));       // longer than the buffer so far
        Assert.Equal(200, label.Text.Length);
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(version + 3, label.TextVersion);
    }

    [Fact]
    public void Characters_changing_every_frame_allocate_nothing_once_the_buffer_has_room()
    {
        using var e = new GameEngine();
        var label = e.CreateObject("Clock").AddComponent<UIText>();
        Span<char> digits = stackalloc char[8];
        label.SetText("0000");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            i.TryFormat(digits, out int n, "D4");
            label.SetText(digits[..n]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("0999", label.Text);
    }
}
