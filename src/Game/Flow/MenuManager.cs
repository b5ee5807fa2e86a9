using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.Game.Flow;

/// <summary>
/// Drives the "Menu" scene: the main page, the mode selection with its locks, the options with their three settings
/// pages and the entry pages (shop, skins, ...); starts the chosen play scene and quits. It owns the menu's three
/// volume sliders, the quality dropdown and the camera-shake check mark. "Cancel" (Escape, the pad's east button)
/// goes back to the main page from any other page.
/// </summary>
public sealed class MenuManager : Component
{
    public const string UnlockTask = "ForInfinityAndHardMode";
    public const string AchievementUnlockInfinityMode = Services.ServiceIds.achievement_unlock_infinitymode;
    public const string AchievementUnlockHardMode = Services.ServiceIds.achievement_unlock_hard_mode;
    public const int InfinityUnlockWave = 5;
    public const int HardUnlockWave = 10;

    public SceneObject? mainManuHolder;
    public SceneObject? optionsMenuHolder;
    public SceneObject? Mode;
    public Button? InfinityMode;
    public Button? HardMode;
    public int BestCurrentWaveNumber;
    public UIText? WhatMaxWaveNumber;
    public UIText? WhatMaxWaveNumberForHard;
    public string language = "";
    /// <summary>[0] master, [1] music, [2] effects.</summary>
    public Slider?[] volumeSliders = new Slider?[3];
    public Dropdown? dropDown;
    /// <summary>The camera-shake check mark; shown means on.</summary>
    public SceneObject? ShakeToggle;
    public int SwitchShakeState;
    public SceneObject? GeneralSettings;
    public SceneObject? GraphicSettings;
    public SceneObject? GamepadPage;
    public SceneObject? _fpsSelectIndicator;
    /// <summary>The game-services wrapper the mode unlocks are reported through (fire and forget).</summary>
    public Services.PlayGames? playGames;
    /// <summary>Takes the unlocks instead of <see cref="playGames"/> when set (a test records them).</summary>
    public Action<string>? unlockAchievement;
    /// <summary>The texts of the quality levels in the dropdown, in the engine's order (0 VeryLow .. 5 Ultra).</summary>
    public string[] qualityNames = { "Very low", "Low", "Medium", "High", "Very high", "Ultra" };
    /// <summary>The entry pages (shop, skins, missions, ...), hidden by <see cref="MainMenu"/> with the others.</summary>
    public readonly List<SceneObject> entryPages = new(8);

    private SceneObject? returnFocus;

    protected override void Start()
    {
        int best = Protected.GetInt(StoreKeys.BestWave, 0);
        if (best < 0)
        {
            Log.Warning($"Stored best wave {best} is below 0; the modes count it as 0.");
            best = 0;
        }
        BestCurrentWaveNumber = best;
        language = Settings.GetString(StoreKeys.Language);

        StartTask(UnlockTask, ForInfinityAndHardMode());

        var audio = AudioManager.instance;
        if (audio != null)
        {
            volumeSliders[0]?.SetValueWithoutNotify(audio.masterVolumePercent);
            volumeSliders[1]?.SetValueWithoutNotify(audio.musicVolumePercent);
            volumeSliders[2]?.SetValueWithoutNotify(audio.sfxVolumePercent);
        }

        if (dropDown != null)
        {
            dropDown.ClearOptions();
            dropDown.AddOptions(qualityNames);
            dropDown.SetValueWithoutNotify(Engine.Render.QualityLevel);
        }

        if (!Protected.HasKey(StoreKeys.ShakeState)) Protected.SetInt(StoreKeys.ShakeState, 1);
        SwitchShakeState = Protected.GetInt(StoreKeys.ShakeState);
        ShakeToggle?.SetActive(SwitchShakeState == 1);
    }

    private IEnumerator<Wait> ForInfinityAndHardMode()
    {
        int b = BestCurrentWaveNumber;
        bool rus = Lang.IsRussian(language);
        string count = b.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (b >= InfinityUnlockWave)
        {
            if (InfinityMode != null) InfinityMode.Interactable = true;
            SetText(WhatMaxWaveNumber, Lang.Pick(rus, "Infinity mode", "Бесконечный режим"));
            Unlock(AchievementUnlockInfinityMode);
        }
        else SetText(WhatMaxWaveNumber, Lang.Pick(rus, "Wave to unlock:" + count + "/5", "Волн для разблокировки: " + count + "/5"));

        if (b >= HardUnlockWave)
        {
            if (HardMode != null) HardMode.Interactable = true;
            SetText(WhatMaxWaveNumberForHard, Lang.Pick(rus, "survival mode", "Режим выживания"));
            Unlock(AchievementUnlockHardMode);
        }
        else SetText(WhatMaxWaveNumberForHard, Lang.Pick(rus, "Wave to unlock:" + count + "/10", "Волн для разблокировки: " + count + "/10"));
        yield return Wait.Frame;
    }

    private void Unlock(string id)
    {
        if (unlockAchievement != null) unlockAchievement(id);
        else if (playGames != null && !playGames.IsDestroyed) playGames.UnlockAchievement(id);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel") || Engine.UIEvents.CancelHandledThisFrame) return;
        if (mainManuHolder != null && !mainManuHolder.ActiveSelf) MainMenu();
    }

    // ------------------------------------------------------------------ scene changes

    public void Play(string sceneName) => Engine.Scenes.Load(sceneName);

    /// <summary>Saves both stores and quits the app.</summary>
    public void Exit()
    {
        Engine.SaveStores();
        Engine.Quit();
    }

    // ------------------------------------------------------------------ pages

    public void SelectMode()
    {
        RememberFocus();
        Mode?.SetActive(true);
        mainManuHolder?.SetActive(false);
    }

    public void Options()
    {
        RememberFocus();
        mainManuHolder?.SetActive(false);
        optionsMenuHolder?.SetActive(true);
        Mode?.SetActive(false);
    }

    public void MainMenu()
    {
        mainManuHolder?.SetActive(true);
        optionsMenuHolder?.SetActive(false);
        Mode?.SetActive(false);
        _fpsSelectIndicator?.SetActive(false);
        for (int i = 0; i < entryPages.Count; i++) entryPages[i].SetActive(false);
        if (returnFocus != null && !returnFocus.IsDestroyed && returnFocus.ActiveInHierarchy) Engine.UIEvents.Selected = returnFocus;
        returnFocus = null;
    }

    /// <summary>Opens one of the entry pages in place of the main page.</summary>
    public void OpenPage(SceneObject page)
    {
        RememberFocus();
        mainManuHolder?.SetActive(false);
        page.SetActive(true);
    }

    public void ActiveGeneralSetting()
    {
        GeneralSettings?.SetActive(true);
        GraphicSettings?.SetActive(false);
        GamepadPage?.SetActive(false);
        _fpsSelectIndicator?.SetActive(false);
    }

    public void ActiveGraphicSetting()
    {
        GraphicSettings?.SetActive(true);
        GeneralSettings?.SetActive(false);
        GamepadPage?.SetActive(false);
        _fpsSelectIndicator?.SetActive(true);
    }

    public void ActiveGamepadSetting()
    {
        GamepadPage?.SetActive(true);
        GeneralSettings?.SetActive(false);
        GraphicSettings?.SetActive(false);
        _fpsSelectIndicator?.SetActive(false);
    }

    private void RememberFocus()
    {
        var selected = Engine.UIEvents.Selected;
        if (selected != null && mainManuHolder != null && selected.Transform.IsChildOf(mainManuHolder.Transform)) returnFocus = selected;
    }

    // ------------------------------------------------------------------ settings

    /// <summary>Sets the engine's quality level to the dropdown's choice; the host applies the expensive parts.</summary>
    public void SetQuality()
    {
        if (dropDown == null) return;
        Engine.Render.QualityLevel = Math.Clamp(dropDown.Value, 0, QualityProfile.Count - 1);
    }

    public void SetMasterVolume(float value) => AudioManager.instance?.SetVolume(value, AudioManager.AudioChannel.Master);
    public void SetMusicVolume(float value) => AudioManager.instance?.SetVolume(value, AudioManager.AudioChannel.Music);
    public void SetSfxVolume(float value) => AudioManager.instance?.SetVolume(value, AudioManager.AudioChannel.Sfx);

    public void ShakeOnOff()
    {
        if (ShakeToggle == null) return;
        if (!ShakeToggle.ActiveSelf)
        {
            SwitchShakeState = 1;
            Protected.SetInt(StoreKeys.ShakeState, 1);
            ShakeToggle.SetActive(true);
        }
        else
        {
            SwitchShakeState = 0;
            Protected.SetInt(StoreKeys.ShakeState, 0);
            ShakeToggle.SetActive(false);
        }
    }
}
