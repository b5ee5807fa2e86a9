using System.Globalization;
using System.Text;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Settings;

/// <summary>
/// The frames-per-second counter, refreshed after all per-frame work (every frame with <see cref="refresh"/> 0,
/// else once per period). It counts real frames: the frame time it smooths is the unscaled one, so slow motion
/// and pause (time scale 0) do not change the figure. The text of each value is made once and kept.
/// </summary>
public sealed class FPS : VeskCache, IVeskLateRun
{
    public const string DefaultDisplay = "FPS {0}";
    private const int CachedValues = 1000;
    private const float Smoothing = 0.2f;

    public float timer;
    /// <summary>Seconds between counter updates; 0 updates every frame.</summary>
    public float refresh;
    /// <summary>Last frames-per-second value shown.</summary>
    public float avgFragment;
    public string display = DefaultDisplay;
    public UIText? m_Text;

    private readonly string?[] texts = new string?[CachedValues];
    private static readonly CompositeFormat DefaultFormat = CompositeFormat.Parse(DefaultDisplay);
    private string textsFormat = DefaultDisplay;
    private CompositeFormat? format;
    private float smoothed;
    private int shownValue = -1;

    /// <summary>The smoothed real frame time the counter reads, in seconds.</summary>
    public float SmoothedFrameTime => smoothed;

    public void LateRun()
    {
        float real = Time.UnscaledDeltaTime;
        if (real > 0f) smoothed = smoothed <= 0f ? real : smoothed + (real - smoothed) * Smoothing;
        float d = smoothed;

        if (timer <= 0f) timer = refresh;
        else timer -= d;
        // No frame measured yet: there is no rate to show.
        if (timer <= 0f && d > 0f) avgFragment = (int)MathF.Min(1f / d, int.MaxValue);

        if (m_Text != null) m_Text.Text = TextFor((int)avgFragment);
    }

    private string TextFor(int value)
    {
        if (!ReferenceEquals(display, textsFormat) || format == null)
        {
            Array.Clear(texts);
            textsFormat = display;
            format = ParseFormat();
        }
        if ((uint)value < CachedValues) return texts[value] ??= Format(value);
        if (value == shownValue && m_Text != null) return m_Text.Text;
        shownValue = value;
        return Format(value);
    }

    private CompositeFormat ParseFormat()
    {
        try { return CompositeFormat.Parse(display ?? DefaultDisplay); }
        catch (FormatException)
        {
            Log.Warning($"FPS: bad display format '{display}'; using '{DefaultDisplay}'.");
            display = DefaultDisplay;
            textsFormat = display;
            return DefaultFormat;
        }
    }

    private string Format(int value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format ?? DefaultFormat, value.ToString(CultureInfo.InvariantCulture)); }
        catch (FormatException)
        {
            // A format that asks for more than the one value.
            Log.Warning($"FPS: display format '{display}' needs more than one value; using '{DefaultDisplay}'.");
            display = DefaultDisplay;
            textsFormat = display;
            format = DefaultFormat;
            return string.Format(CultureInfo.InvariantCulture, DefaultFormat, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
