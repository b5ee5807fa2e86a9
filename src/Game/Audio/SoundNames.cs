namespace TileArena.Game.Audio;

/// <summary>Names of the game's sounds: the library's groups played by name, and the clips scenes and templates use.</summary>
public static class SoundNames
{
    // Groups of the sound library, played through AudioManager by name.
    public const string Impacts = "Impacts";
    public const string EnemyDeath = "EnemyDeath";
    public const string EnemyAttack = "EnemyAttack";
    public const string PlayerDeath = "PlayerDeath";
    public const string LevelComplite = "LevelComplite";
    public const string ShellSound = "ShellSound";
    public const string HitWall = "HitWall";

    public static readonly string[] Groups = [Impacts, EnemyDeath, EnemyAttack, PlayerDeath, LevelComplite, ShellSound, HitWall];

    // Single clips.
    public const string Coin = "Coin";
    public const string Heart = "Heart";
    public const string Countdown = "Countdown";
    public const string CountdownStart = "Countdown start";
    public const string Reward = "Reward";
    public const string ButtonClick = "Button click";
    public const string Blast = "Blast";
    public const int EnemyVoiceCount = 3;
    public static string EnemyVoice(int index) => "Enemy voice " + (index + 1);

    /// <summary>The seven guns in selection order ("WeaponSelected" 0..6).</summary>
    public static readonly string[] Guns = ["Pistol", "Magnum 357", "Kriss Vector", "Remington 870", "M4A1", "Barrett M107", "RPD"];
    public static string GunShot(string gun) => gun + " shot";
    public static string GunReload(string gun) => gun + " reload";

    // Music.
    public const string MenuTheme = "menuTheme";
    public const string MainTheme = "mainTheme";
    public const string MainTheme23 = "mainTheme23";
}
