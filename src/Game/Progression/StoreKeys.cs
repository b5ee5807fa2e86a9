using System.Globalization;

namespace TileArena.Game.Progression;

/// <summary>
/// Every key the game keeps in its two stores, in one place. Each names a value in one store only; the comment says
/// which store, the type, and what a reader gets while the key has never been written.
/// The numbered families are built once, so asking for a key every frame costs nothing.
/// </summary>
public static class StoreKeys
{
    // ------------------------------------------------------------------ SettingsStore

    /// <summary>SettingsStore, text: interface language, "Rus" or "Eng". Absent: empty (English texts).</summary>
    public const string Language = "Language";

    /// <summary>SettingsStore, int: on-screen stick type, 1 fixed, 2 floating, 3 dynamic. Absent: 0 (none chosen).</summary>
    public const string ControlType = "ControlType";

    /// <summary>SettingsStore, int: 1 until the tutorial has opened by itself once, then 0. Written as 1 by the first-run check.</summary>
    public const string IsFirstRun = "IsFirstRun";

    /// <summary>SettingsStore, int: frame-rate cap, 1 = 30, 2 = 60, 3 = 90, 4 = 120; present means no vertical sync. Absent: 0 (no cap).</summary>
    public const string SaveFrameRate = "SaveFrameRate";

    /// <summary>SettingsStore, int: gamepad aim sensitivity step (turn rate 100 × value degrees per second). Absent: the setting shows 7.</summary>
    public const string GamepadSensitive = "GamepadSensitive";

    /// <summary>SettingsStore, int: slow-motion setting. Absent: 3 for the setting and the effect, 0 for the score keeper.</summary>
    public const string SlowMoValue = "SlowMoValue";

    /// <summary>SettingsStore, text: magazine text of the player's gun ("shots/size"), written every frame. Absent: empty.</summary>
    public const string HowProjectile = "HowProjectile";

    /// <summary>SettingsStore, text: the play-time clock text, written every frame while it runs. Absent: empty.</summary>
    public const string TimeAll = "timeAll";

    /// <summary>SettingsStore, text: local clock ticks of the last timed-reward collection, unsigned decimal. Absent or unparsable: 0.</summary>
    public const string LastOpen = "lastOpen";

    /// <summary>SettingsStore, float: master volume, 0 to 1. Absent: 1.</summary>
    public const string MasterVolume = "masterVolume";

    /// <summary>SettingsStore, float: sound-effects volume, 0 to 1. Absent: 1.</summary>
    public const string SfxVolume = "sfxVolume";

    /// <summary>SettingsStore, float: music volume, 0 to 1. Absent: 1.</summary>
    public const string SoundVolume = "soundVolume";

    /// <summary>SettingsStore, text: the pause manager's default key for the name of the pause key. Absent: the configured key stays.</summary>
    public const string Pause = "Pause";

    // Desktop display and control options of our own.

    /// <summary>SettingsStore, int: quality level 0 (VeryLow) to 5 (Ultra). Absent: the engine's default (Medium).</summary>
    public const string QualityLevel = "QualityLevel";

    /// <summary>SettingsStore, int: full screen (1) or windowed (0). Absent: 0.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>SettingsStore, int: window width in pixels while windowed. Absent: the host's default size.</summary>
    public const string WindowWidth = "WindowWidth";

    /// <summary>SettingsStore, int: window height in pixels while windowed. Absent: the host's default size.</summary>
    public const string WindowHeight = "WindowHeight";

    /// <summary>SettingsStore, int: vertical sync on (1) or off (0) while no frame-rate cap is chosen. Absent: 1.</summary>
    public const string VSync = "VSync";

    /// <summary>SettingsStore, int: with keyboard and mouse the player aims at the cursor (1) or with the aim stick (0). Absent: 0.</summary>
    public const string MouseAim = "MouseAim";

    // Accessibility and controls.

    /// <summary>
    /// SettingsStore, string: a rebound control, "Bind.KBM.Reload" or "Bind.Pad.MoveUp" (action names as in
    /// <c>BindAction</c>), holding a control path such as "&lt;Keyboard&gt;/r" or "&lt;Gamepad&gt;/buttonNorth".
    /// Absent: the default binding.
    /// </summary>
    public static string Binding(bool gamepad, string action) => (gamepad ? "Bind.Pad." : "Bind.KBM.") + action;

    /// <summary>SettingsStore, int: colour-vision palette, 0 off, 1 deuteranopia, 2 protanopia, 3 tritanopia. Absent: 0.</summary>
    public const string ColourPalette = "ColourPalette";

    /// <summary>SettingsStore, int: UI text size in per cent, 100, 125 or 150. Absent: 100.</summary>
    public const string TextSize = "TextSize";

    /// <summary>SettingsStore, int: the fire control fires while held (0) or toggles firing on and off (1). Absent: 0.</summary>
    public const string ToggleFire = "ToggleFire";

    /// <summary>SettingsStore, int: single-shot guns keep firing while the aim is held (1) or fire once per push (0). Absent: 0.</summary>
    public const string RepeatSingleShot = "RepeatSingleShot";

    /// <summary>How many shop weapons have a "BuyWeapons" key.</summary>
    public const int ShopWeaponCount = 6;

    /// <summary>SettingsStore, int: "BuyWeapons1" … "BuyWeapons6"; weapon N is bought when its key holds N. Absent: 0.</summary>
    public static string BuyWeapons(int weapon) => Numbered(BuyWeaponsKeys, weapon, "BuyWeapons");

    /// <summary>How many characters have an ownership key.</summary>
    public const int CharacterCount = 4;

    /// <summary>SettingsStore, int: the character's index in decimal ("0" … "3"); holds that index once bought. Absent: 0.</summary>
    public static string Character(int index) => (uint)index < CharacterCount ? CharacterKeys[index] : index.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ ProtectedStore

    /// <summary>ProtectedStore, int: the coin balance (change it through <see cref="CoinWallet"/>). Absent: 0.</summary>
    public const string GoAwayCheater = "GoAwayCheater";

    /// <summary>ProtectedStore, int record: highest wave in Levels, Survival or Infinity. Absent: 0.</summary>
    public const string BestWave = "BestWave";

    /// <summary>ProtectedStore, int record: highest wave in "FScene" (Levels). Absent: 0.</summary>
    public const string BestWaveLevel = "BestWaveLevel";

    /// <summary>ProtectedStore, int record: highest wave in "FSceneHard" (Survival). Absent: 0.</summary>
    public const string BestWaveHard = "BestWaveHard";

    /// <summary>ProtectedStore, int record: best score outside creative mode. Absent: 0.</summary>
    public const string BestScore = "BestScore";

    /// <summary>ProtectedStore, int: lifetime enemies killed outside creative mode. Absent: 0.</summary>
    public const string TotalEnemyDie = "TotalEnemyDie";

    /// <summary>ProtectedStore, int: enemies killed in Infinity mode. Absent: 0.</summary>
    public const string TotalEnemyDieInfinity1 = "TotalEnemyDieInfinity1";

    /// <summary>ProtectedStore, float record: longest survival in Infinity mode, in minutes. Absent: 0.</summary>
    public const string BestGameMinutes = "bestGameMinutes";

    /// <summary>ProtectedStore, int: index of the chosen gun in the player's gun list. Absent: 0 (the first gun).</summary>
    public const string WeaponSelected = "WeaponSelected";

    /// <summary>ProtectedStore, int: chosen crosshair, 0 to 13. Absent: 0.</summary>
    public const string Aim = "Aim";

    /// <summary>ProtectedStore, int: glitch screen filter on (1) or off (0). Absent: 0.</summary>
    public const string Glitchswith = "Glitchswith";

    /// <summary>ProtectedStore, int: dynamic resolution on (1) or off (0). Absent: 0.</summary>
    public const string Resolutionswith = "Resolutionswith";

    /// <summary>ProtectedStore, int: frame-rate counter shown (1) or hidden (0). Absent: 0.</summary>
    public const string FpsState = "fpsState";

    /// <summary>ProtectedStore, int: camera shake on (1) or off (0). Absent: 0 (the main menu writes 1).</summary>
    public const string ShakeState = "shakeState";

    /// <summary>How many missions have a "WhatMissionComplite" key.</summary>
    public const int MissionCount = 7;

    /// <summary>ProtectedStore, int: "WhatMissionComplite1" … "7"; mission N's reward is collected when its key holds N. Absent: 0.</summary>
    public static string WhatMissionComplite(int mission) => Numbered(MissionKeys, mission, "WhatMissionComplite");

    /// <summary>How many skins have an "IsButtonActive" key.</summary>
    public const int SkinCount = 14;

    /// <summary>
    /// ProtectedStore, int: skin obtained; skin 0 is "IsButtonActive", skin N (1 to 13) "IsButtonActive" followed by N.
    /// Written as 1; presence alone counts. Absent: not obtained.
    /// </summary>
    public static string IsButtonActive(int skin) =>
        (uint)skin < SkinCount ? SkinKeys[skin] : "IsButtonActive" + skin.ToString(CultureInfo.InvariantCulture);

    // Chosen skin of each gun, ProtectedStore, int 1 to 3. Absent: 0 (the gun's own material).

    /// <summary>ProtectedStore, int: chosen skin of the pistol, 1 to 3. Absent: 0.</summary>
    public const string Glock = "Glock";
    /// <summary>ProtectedStore, int: chosen skin of the Magnum 357, 1 to 3. Absent: 0.</summary>
    public const string Magnum357 = "Magnum357";
    /// <summary>ProtectedStore, int: chosen skin of the Kriss Vector, 1 to 3. Absent: 0.</summary>
    public const string Kriss = "Kriss";
    /// <summary>ProtectedStore, int: chosen skin of the Remington 870, 1 to 3. Absent: 0.</summary>
    public const string Remington = "Remington";
    /// <summary>ProtectedStore, int: chosen skin of the M4A1, 1 to 3. Absent: 0.</summary>
    public const string M4A1 = "M4A1";
    /// <summary>ProtectedStore, int: chosen skin of the RPD, 1 to 3. Absent: 0.</summary>
    public const string RPD = "RPD";
    /// <summary>ProtectedStore, int: chosen skin of the Barrett M107, 1 to 3. Absent: 0.</summary>
    public const string Barrett107 = "Barrett107";

    /// <summary>The gun-skin keys in the order of the skin screen's gun list.</summary>
    public static readonly IReadOnlyList<string> GunSkinKeys = new[] { Glock, Magnum357, Kriss, Remington, M4A1, RPD, Barrett107 };

    /// <summary>ProtectedStore, int: the character the player wears, 0 to 3 (it must be owned). Absent: 0.</summary>
    public const string PlayerCharacter = "PlayerCharacter";

    // ------------------------------------------------------------------ the local game-services platform (ProtectedStore)

    /// <summary>ProtectedStore, int: 1 while the local player is signed in. Absent: 0 (signed out).</summary>
    public const string ServicesSignedIn = "ServicesSignedIn";

    /// <summary>ProtectedStore, int: the profile's name, as 1 + its index in the list of call signs. Absent: 0 (no profile).</summary>
    public const string ServicesProfileName = "ServicesProfileName";

    /// <summary>ProtectedStore, int: the profile's four-digit tag shown after its name. Absent: 0.</summary>
    public const string ServicesProfileTag = "ServicesProfileTag";

    /// <summary>How many posts a leaderboard of the local platform keeps.</summary>
    public const int BoardPlaces = 10;

    /// <summary>ProtectedStore, int: how many posts leaderboard <paramref name="board"/> keeps now (0 to <see cref="BoardPlaces"/>).</summary>
    public static string BoardCount(string board) => "ServicesBoard." + board + ".Count";

    /// <summary>ProtectedStore, int: the score at place <paramref name="place"/> (0 best) of a leaderboard.</summary>
    public static string BoardScore(string board, int place) => "ServicesBoard." + board + "." + place.ToString(CultureInfo.InvariantCulture) + ".Score";

    /// <summary>ProtectedStore, int: the date of that post, in minutes since 1 January 2000 UTC.</summary>
    public static string BoardDate(string board, int place) => "ServicesBoard." + board + "." + place.ToString(CultureInfo.InvariantCulture) + ".Date";

    /// <summary>ProtectedStore, int: steps made towards an achievement. Absent: 0.</summary>
    public static string AchievementSteps(string achievement) => "ServicesAchievement." + achievement + ".Steps";

    /// <summary>ProtectedStore, int: the date an achievement was unlocked (minutes since 1 January 2000 UTC); present means unlocked.</summary>
    public static string AchievementUnlocked(string achievement) => "ServicesAchievement." + achievement + ".Unlocked";

    // ------------------------------------------------------------------ reminders (SettingsStore)

    /// <summary>
    /// SettingsStore, text: the reminders scheduled and not shown yet, one a line: local clock ticks when due, a tab,
    /// the title, a tab, the message. Absent: none.
    /// </summary>
    public const string Reminders = "Reminders";

    // ------------------------------------------------------------------ numbered families

    private static readonly string[] BuyWeaponsKeys = BuildNumbered("BuyWeapons", ShopWeaponCount);
    private static readonly string[] MissionKeys = BuildNumbered("WhatMissionComplite", MissionCount);
    private static readonly string[] CharacterKeys = { "0", "1", "2", "3" };
    private static readonly string[] SkinKeys = BuildSkinKeys();

    /// <summary>Keys prefix+1 … prefix+count, at index 0 … count-1.</summary>
    private static string[] BuildNumbered(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    private static string[] BuildSkinKeys()
    {
        var keys = new string[SkinCount];
        keys[0] = "IsButtonActive";
        for (int i = 1; i < SkinCount; i++) keys[i] = "IsButtonActive" + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The cached key for 1 … count; any other number still gets its key string, built on the spot.</summary>
    private static string Numbered(string[] keys, int n, string prefix) =>
        (uint)(n - 1) < (uint)keys.Length ? keys[n - 1] : prefix + n.ToString(CultureInfo.InvariantCulture);
}
