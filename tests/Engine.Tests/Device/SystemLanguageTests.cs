/*
 * Checks two parts of the device state: the language worked out from locale variables, and the
 * notice that the program went to the background or came back. The locale lookup is passed in as a
 * function, so a dictionary stands for the environment.
 */
namespace TileArena.Engine.Tests.Device;

public class SystemLanguageTests
{
    /// <summary>
    /// An empty variable is passed over like an unset one, and the language part decides, not the
    /// region: "ru_UA" is Russian. A locale of another language gives Other, and no locale at all
    /// gives Unknown.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData(null, null, null, "en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("ru:en", "en_US.UTF-8", null, "en_US.UTF-8", SystemLanguage.Russian)]   // LANGUAGE's first entry wins
    [InlineData("", "en_US.UTF-8", "ru_RU", "ru_RU", SystemLanguage.English)]          // then LC_ALL
    [InlineData(null, null, "ru_UA.UTF-8", "en_US", SystemLanguage.Russian)]           // then LC_MESSAGES
    [InlineData(null, null, null, "de_DE.UTF-8", SystemLanguage.Other)]
    [InlineData(null, null, null, "C", SystemLanguage.Other)]
    [InlineData(null, null, null, null, SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_locale_variables_in_their_order(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceState.FromLocale(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Background_notices_are_raised_on_changes_only()
    {
        var t = new TestEngine();
        var seen = new List<bool>();
        t.Engine.Device.BackgroundChanged.Add(seen.Add);
        // The device does not start in the background, so this first call changes nothing and
        // raises nothing; neither does the repeated true.
        t.Engine.Device.SetBackground(false);
        t.Engine.Device.SetBackground(true);
        t.Engine.Device.SetBackground(true);
        t.Engine.Device.SetBackground(false);
        Assert.Equal(new[] { true, false }, seen);
        t.Engine.Device.SystemLanguage = SystemLanguage.Russian;
        Assert.Equal(SystemLanguage.Russian, t.Engine.Device.SystemLanguage);
    }
}
