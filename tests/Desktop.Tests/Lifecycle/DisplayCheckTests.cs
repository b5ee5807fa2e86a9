using TileArena.Desktop.Lifecycle;

namespace TileArena.Desktop.Tests.Lifecycle;

public class DisplayCheckTests
{
    // (DISPLAY, WAYLAND_DISPLAY, what the X library says, the start of the message or null for "go ahead")
    [Theory]
    [InlineData(null, null, null, "No display: DISPLAY is not set")]
    [InlineData("", "wayland-0", null, "No X11 display")]
    [InlineData(":77", null, false, "No display: cannot connect to the X display ':77'")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, null, null)]   // no X library to ask: let the window library try
    public void A_missing_display_is_found_before_the_window_opens(string? display, string? wayland, bool? opens, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        string? said = DisplayCheck.Problem(Env, _ => opens);
        if (problem == null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }
}
