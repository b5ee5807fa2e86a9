using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Flow;

/// <summary>
/// Plain scene changes, quality presets and quitting for buttons, and the "Menu" action (the pad's start button and
/// M unless the player rebound them), which brings the player back to the "Menu" scene from any scene that has
/// this component.
/// </summary>
public sealed class Menu : Component
{
    public NewControls? Gamepad_control;
    private Game.Settings.KeyBindings? bindings;

    protected override void Awake()
    {
        Gamepad_control = new NewControls(Engine);
        bindings = Game.Settings.KeyBindings.Load(Settings, Log);
    }

    protected override void Update()
    {
        if (bindings != null && bindings.WasPressed(Input, Time.FrameCount, Game.Settings.BindAction.Menu)) Engine.Scenes.Load(SceneNames.Menu);
    }

    protected override void OnEnable() => Gamepad_control?.Gamepad.Enable();

    protected override void OnDisable() => Gamepad_control?.Gamepad.Disable();

    protected override void OnDestroy()
    {
        Gamepad_control?.Dispose();
    }

    public void ChangeScene(string sceneName) => Engine.Scenes.Load(sceneName);

    public void exitGame()
    {
        Engine.SaveStores();
        Engine.Quit();
    }

    public void VeryLowQuality() => SetQuality(QualityProfile.VeryLow);
    public void LowQuality() => SetQuality(QualityProfile.Low);
    public void MediumQuality() => SetQuality(QualityProfile.Medium);
    public void HighQuality() => SetQuality(QualityProfile.High);
    public void VeryHighQuality() => SetQuality(QualityProfile.VeryHigh);
    public void UltraQuality() => SetQuality(QualityProfile.Ultra);

    private void SetQuality(int level) => Engine.Render.QualityLevel = level;
}
