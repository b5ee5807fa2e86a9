using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// The one rule for picking a text's language: the stored "Language" must read "Rus" exactly for the Russian text;
/// anything else (absent, "Eng", "rus", garbage) gives the English one. Components read it when they start.
/// </summary>
public static class Lang
{
    public const string Russian = "Rus";
    public const string English = "Eng";

    public static bool IsRussian(string? language) => string.Equals(language, Russian, StringComparison.Ordinal);

    public static bool IsRussian(SettingsStore settings) => IsRussian(settings.GetString(Progression.StoreKeys.Language));

    public static string Pick(bool russian, string english, string russianText) => russian ? russianText : english;

    public static string Pick(SettingsStore settings, string english, string russianText) =>
        IsRussian(settings) ? russianText : english;
}
