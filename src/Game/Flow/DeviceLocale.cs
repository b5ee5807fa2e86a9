namespace TileArena.Game.Flow;

/// <summary>
/// The device's language from the locale variables, first set of LANGUAGE, LC_ALL, LC_MESSAGES and LANG
/// ("ru_RU.UTF-8", "en_GB:en", ...). Russian when it starts with "ru", English when with "en".
/// </summary>
public static class DeviceLocale
{
    private static readonly string[] Variables = { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The first non-empty locale variable, or null.</summary>
    public static string? Language()
    {
        foreach (var name in Variables)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return null;
    }

    public static bool IsRussian(string? code) => code != null && code.StartsWith("ru", StringComparison.OrdinalIgnoreCase);

    public static bool IsEnglish(string? code) => code != null && code.StartsWith("en", StringComparison.OrdinalIgnoreCase);
}
