using System.Runtime.InteropServices;

namespace TileArena.Desktop.Lifecycle;

/// <summary>
/// Whether a window can open at all, asked before the window library tries: on a machine without a display it
/// does not fail cleanly but crashes the process, so the game must not let it try.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise the one line that says what is missing.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, CanOpenX11Display);

    internal static string? Problem(Func<string, string?> environment, Func<string, bool?> canOpenX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The window library talks to X11 (an X server, or Xwayland on a Wayland desktop).
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set. Run the game on a desktop, or under xvfb-run on a machine without one."
                : "No X11 display: DISPLAY is not set (a Wayland session without Xwayland). Enable Xwayland, or run under xvfb-run.";
        }
        bool? opened = canOpenX11(display);
        if (opened == false)
            return $"No display: cannot connect to the X display '{display}'. Is the X server running, and may this user use it?";
        return null; // opened, or the X library is not there to ask: let the window library try
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True or false when libX11 could be asked; null when it is not installed.</summary>
    private static bool? CanOpenX11Display(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
