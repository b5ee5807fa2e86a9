using System.Globalization;

namespace TileArena.Desktop;

/// <summary>
/// The command line of the desktop host. A bad value is reported as one message and the option keeps its
/// default; unknown options are reported and ignored.
/// </summary>
internal sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Scene to open; null opens the game's default scene.</summary>
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>A page of the menu to open at once (shop, skins, missions, ...), or null.</summary>
    public string? Page { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; private set; }
    /// <summary>Where the last frame is saved as an image, or null.</summary>
    public string? Screenshot { get; private set; }
    /// <summary>When above zero every frame steps the engine by exactly this many seconds.</summary>
    public float FixedFrameTime { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>Frames per second the window never exceeds while the game sets no cap of its own; 0 = no limit.</summary>
    public int MaxFps { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>Wait for the GPU between drawing stages and report each stage's time at exit (measuring only).</summary>
    public bool ProfileDraw { get; private set; }
    /// <summary>Report at exit which stages of the engine step allocated after the warm-up (measuring only).</summary>
    public bool ProfileAlloc { get; private set; }
    /// <summary>Write debug lines to the log (also: environment variable TILEARENA_VERBOSE=1).</summary>
    public bool Verbose { get; private set; }
    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    /// <summary>Developer start: a play scene begins at this wave (0: at the first).</summary>
    public int Wave { get; private set; }
    /// <summary>Developer run: the player fights on its own and never dies (measurements, demos).</summary>
    public bool Autopilot { get; private set; }
    /// <summary>Where the last frame's draw list is written for the reference renderer in bench/, or null.</summary>
    public string? DumpScene { get; private set; }
    /// <summary>True when --windowed gave the size (it wins over the stored window size).</summary>
    public bool WindowSizeGiven { get; private set; }
    /// <summary>Scripted key and pad presses by frame (see <see cref="Input.ScriptedInput"/>), or null.</summary>
    public string? Press { get; private set; }

    /// <summary>Problems met while parsing, one line each, for the log once it is open.</summary>
    public List<string> Messages { get; } = new();

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                o.Messages.Add($"Ignoring unexpected argument '{arg}'.");
                continue;
            }
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }

            if (name == "--mute")
            {
                o.Mute = true;
                continue;
            }
            if (name == "--autopilot")
            {
                o.Autopilot = true;
                continue;
            }
            if (name == "--profile-alloc")
            {
                o.ProfileAlloc = true;
                continue;
            }
            if (name == "--profile-draw")
            {
                o.ProfileDraw = true;
                continue;
            }
            if (name == "--verbose")
            {
                o.Verbose = true;
                continue;
            }
            if (!IsValueOption(name))
            {
                o.Messages.Add($"Ignoring unknown option '{name}'.");
                continue;
            }
            string? value = inlineValue;
            if (value == null)
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else
                {
                    o.Messages.Add($"Option {name} needs a value; using the default.");
                    continue;
                }
            }
            o.Apply(name, value);
        }
        return o;
    }

    private static bool IsValueOption(string name) => name is "--scene" or "--data-dir" or "--frames" or "--screenshot"
        or "--fixed-frame-time" or "--seed" or "--windowed" or "--max-fps" or "--press" or "--page" or "--wave" or "--dump-scene";

    private void Apply(string name, string value)
    {
        switch (name)
        {
            case "--scene":
                if (string.IsNullOrWhiteSpace(value)) Bad(name, value, "the default scene");
                else Scene = value;
                break;
            case "--page":
                if (string.IsNullOrWhiteSpace(value)) Bad(name, value, "the main page");
                else Page = value;
                break;
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value)) Bad(name, value, "the user data folder");
                else DataDir = value;
                break;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value)) Bad(name, value, "no screenshot");
                else Screenshot = value;
                break;
            case "--frames":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) && frames > 0) Frames = frames;
                else Bad(name, value, "no frame limit");
                break;
            case "--fixed-frame-time":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s > 0f && s <= 1f)
                    FixedFrameTime = s;
                else Bad(name, value, "real frame times");
                break;
            case "--seed":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) Seed = seed;
                else Bad(name, value, "a seed from the clock");
                break;
            case "--max-fps":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) && fps > 0 && fps <= 1000) MaxFps = fps;
                else Bad(name, value, "no limit");
                break;
            case "--wave":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int wave) && wave >= 1 && wave <= 10000) Wave = wave;
                else Bad(name, value, "the first wave");
                break;
            case "--dump-scene":
                if (string.IsNullOrWhiteSpace(value)) Bad(name, value, "no scene dump");
                else DumpScene = value;
                break;
            case "--press":
                Press = value;
                break;
            case "--windowed":
                if (TryParseSize(value, out int w, out int h)) { WindowWidth = w; WindowHeight = h; WindowSizeGiven = true; }
                else Bad(name, value, $"{DefaultWidth}x{DefaultHeight}");
                break;
        }
    }

    private void Bad(string name, string value, string fallback) =>
        Messages.Add($"Bad value '{value}' for {name}; using {fallback}.");

    /// <summary>Parses "WxH" with both sides between 160 and 16384 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }
}
