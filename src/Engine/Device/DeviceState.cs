namespace TileArena.Engine;

/// <summary>The device's interface language as far as the game cares.</summary>
public enum SystemLanguage { Unknown, English, Russian, Other }

/// <summary>
/// What the game learns about the device it runs on: whether the app is in the background (the window lost its focus
/// or was minimised) and the system language. The host reports the background; tests set both.
/// </summary>
public sealed class DeviceState
{
    private SystemLanguage? language;
    private readonly Func<string, string?> environment;
    private readonly Log log;

    internal DeviceState(Log log, Func<string, string?>? environment = null)
    {
        this.log = log;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public bool InBackground { get; private set; }

    /// <summary>Raised with true when the app goes to the background and with false when it comes back.</summary>
    public Signal<bool> BackgroundChanged { get; } = new();

    /// <summary>The host's report; a report that changes nothing raises nothing.</summary>
    public void SetBackground(bool inBackground)
    {
        if (inBackground == InBackground) return;
        InBackground = inBackground;
        BackgroundChanged.Raise(inBackground, log, "background notice");
    }

    /// <summary>The system language from the locale (read once); a test or the host may set it.</summary>
    public SystemLanguage SystemLanguage
    {
        get => language ??= FromLocale(environment);
        set => language = value;
    }

    /// <summary>
    /// The language of the locale: the first entry of LANGUAGE, else LC_ALL, else LC_MESSAGES, else LANG (the first
    /// one set and not empty). Russian when it starts with "ru", English when it starts with "en", Other for any
    /// other value ("C" and "POSIX" included), Unknown when none is set.
    /// </summary>
    public static SystemLanguage FromLocale(Func<string, string?> environment)
    {
        string? value = environment("LANGUAGE");
        if (!string.IsNullOrEmpty(value))
        {
            int colon = value.IndexOf(':');
            if (colon >= 0) value = value[..colon];
        }
        if (string.IsNullOrEmpty(value)) value = environment("LC_ALL");
        if (string.IsNullOrEmpty(value)) value = environment("LC_MESSAGES");
        if (string.IsNullOrEmpty(value)) value = environment("LANG");
        if (string.IsNullOrEmpty(value)) return SystemLanguage.Unknown;
        if (value.StartsWith("ru", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Russian;
        if (value.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.English;
        return SystemLanguage.Other;
    }
}
