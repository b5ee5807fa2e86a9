using System.Globalization;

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
}
