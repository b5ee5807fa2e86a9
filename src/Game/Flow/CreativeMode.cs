using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Flow;

/// <summary>
/// The creative mode's settings page: time stands still while it is open, it shows the equipped gun's name and
/// picture, hides the choices that stay locked until the best wave reaches 5, and its start button lets play begin.
/// </summary>
public sealed class CreativeMode : Component
{
    /// <summary>The best wave at which the locked choices open.</summary>
    public const int UnlockWave = 5;

    /// <summary>The name shown for each gun index.</summary>
    public static readonly string[] GunNames = { "Pistol", "Magnum 357", "Kriss Vector", "Remington 870", "MA4A1", "Barret M107", "RPD" };
    /// <summary>The picture of <see cref="gunsImage"/> shown for each gun index (the last two pictures are in the other order).</summary>
    public static readonly int[] GunSprites = { 0, 1, 2, 3, 4, 6, 5 };

    // ---- per-object settings ----
    /// <summary>The scene's pause manager (the scene's flow uses it; the page sets the time scale itself).</summary>
    public PauseManager? pauseManager;
    /// <summary>The settings page.</summary>
    public SceneObject? pageWithSettings;
    /// <summary>At least seven gun pictures.</summary>
    public Texture?[] gunsImage = Array.Empty<Texture?>();
    /// <summary>Shows the equipped gun's picture.</summary>
    public UIImage? targetButton;
    /// <summary>The equipped gun's name.</summary>
    public UIText? whatGunEquip;
    /// <summary>Choices locked until the best wave reaches <see cref="UnlockWave"/>.</summary>
    public SceneObject?[] blockedButtons = Array.Empty<SceneObject?>();
    /// <summary>One text per locked choice.</summary>
    public UIText?[] blockedButtonsText = Array.Empty<UIText?>();

    // ---- state ----
    public int SaveGun;
    public int BestCurrentWaveNumber;

    /// <summary>Whether play has been started from the page.</summary>
    public bool Started { get; private set; }

    protected override void Awake()
    {
        Time.TimeScale = 0f;
        SaveGun = Protected.GetInt(StoreKeys.WeaponSelected);
        BestCurrentWaveNumber = Protected.GetInt(StoreKeys.BestWave);
        if (BestCurrentWaveNumber < 0)
        {
            // A record is never below zero: a damaged value counts as no record.
            Log.Warning($"CreativeMode: stored best wave {BestCurrentWaveNumber} is below zero; using 0.");
            BestCurrentWaveNumber = 0;
        }

        if ((uint)SaveGun < (uint)GunNames.Length)
        {
            // The pistol's name is a word, said in the player's language as in the shop; the others are names.
            if (whatGunEquip != null) whatGunEquip.Text = SaveGun == 0 ? GunSkins.GunName(0, Core.Lang.IsRussian(Settings)) : GunNames[SaveGun];
            int sprite = GunSprites[SaveGun];
            if (targetButton != null && sprite < gunsImage.Length) targetButton.Texture = gunsImage[sprite];
        }

        if (BestCurrentWaveNumber <= UnlockWave - 1)
        {
            string lockText = BestCurrentWaveNumber.ToString(CultureInfo.InvariantCulture) + "/5";
            for (int i = 0; i < blockedButtons.Length; i++)
            {
                blockedButtons[i]?.SetActive(false);
                if (i < blockedButtonsText.Length && blockedButtonsText[i] != null) blockedButtonsText[i]!.Text = lockText;
            }
        }
    }

    // After the frame's timed tasks, so a release by the countdown never lets a frame of play through.
    protected override void LateUpdate()
    {
        // Whatever else releases time (the start countdown, a resume), it stays frozen while the page is open.
        if (pageWithSettings != null && pageWithSettings.ActiveInHierarchy && Time.TimeScale != 0f) Time.TimeScale = 0f;
    }

    /// <summary>Bound to the start button: play begins.</summary>
    public void StartGame()
    {
        Time.TimeScale = 1f;
        pageWithSettings?.SetActive(false);
        Started = true;
    }
}
