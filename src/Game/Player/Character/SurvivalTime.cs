using System.Globalization;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// How survival times are written: the minutes as a decimal number with exactly four digits after the device's
/// decimal separator, every "," then replaced by ":" (2.5 minutes: "2.5000", or "2:5000" under a comma).
/// </summary>
public static class SurvivalTime
{
    public static string Format(float minutes) => Format(minutes, CultureInfo.CurrentCulture);

    public static string Format(float minutes, IFormatProvider culture) =>
        minutes.ToString("F4", culture).Replace(',', ':');

    /// <summary>
    /// The same text written into <paramref name="destination"/> (the running clock, at every step, makes no
    /// string); false when it does not fit.
    /// </summary>
    public static bool TryFormat(float minutes, IFormatProvider culture, Span<char> destination, out int written)
    {
        if (!minutes.TryFormat(destination, out written, "F4", culture)) return false;
        destination[..written].Replace(',', ':');
        return true;
    }

    /// <summary>Shows the running time on <paramref name="label"/> without making a string for it.</summary>
    public static void Show(UIText? label, float minutes, IFormatProvider culture)
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[64];
        if (TryFormat(minutes, culture, buffer, out int written)) label.SetText(buffer[..written]);
        else label.Text = Format(minutes, culture);
    }
}
