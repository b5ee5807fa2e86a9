/*
 * Builds the pause and countdown layer of a play scene and wires it to the audio manager and scene
 * loading. Add opens an engine build, and Make puts the logic components on one object and the
 * visuals on their own canvas, then returns references to both. From then on events drive it: the
 * handler's pause event refreshes the sliders and shows the panel, its resume event hides the
 * panel, and moving a slider writes straight to AudioManager.instance.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Flow;

namespace TileArena.Game.Scenes;

/// <summary>
/// The flow every play scene shares, added by one call from its builder: the pause manager ("Cancel" toggles it, the
/// app going to the background pauses), the pause panel (Resume, Restart, Menu and the three volume sliders) shown
/// through a <see cref="PauseEventHandler"/>, the start countdown over frozen time, the gamepad's "Menu" action back
/// to the menu (<see cref="Menu"/>) and the click sound of the scene's buttons.
/// </summary>
public static class PlayFlow
{
    /// <summary>Above the HUD (10), so the pause panel and the countdown cover it and get the pointer.</summary>
    public const int CanvasSortOrder = 30;

    /// <summary>
    /// References to objects that Make has already wired, so callers need not connect them again.
    /// The pause panel is inactive when it is handed over.
    /// </summary>
    public sealed class FlowParts
    {
        public required PauseManager Pause { get; init; }
        public required PauseEventHandler PauseEvents { get; init; }
        public required StartGameIndicate Countdown { get; init; }
        public required Menu Menu { get; init; }
        public required SceneObject PausePanel { get; init; }
        public required Button ResumeButton { get; init; }
        public required Button RestartButton { get; init; }
        public required Button MenuButton { get; init; }
        /// <summary>[0] master, [1] music, [2] effects.</summary>
        public required Slider[] VolumeSliders { get; init; }
        public required UIText CountdownText { get; init; }
    }

    /// <summary>Adds the flow to the play scene being built; <paramref name="countdownSeconds"/> is the first number shown.</summary>
    public static FlowParts Add(GameEngine engine, int countdownSeconds = 3)
    {
        // The finally pairs each BeginBuild with an EndBuild even when Make throws; the exception
        // still reaches the caller.
        engine.BeginBuild();
        try { return Make(engine, countdownSeconds); }
        finally { engine.EndBuild(); }
    }

    private static FlowParts Make(GameEngine e, int countdownSeconds)
    {
        // The logic lives on its own root object, apart from the panel. Switching the panel off
        // therefore leaves the handler that must show it again untouched.
        var flowObj = e.CreateObject("Game Flow");
        var pause = flowObj.AddComponent<PauseManager>();
        var handler = flowObj.AddComponent<PauseEventHandler>();
        var menu = flowObj.AddComponent<Menu>();
        flowObj.AddComponent<UiClickSound>().click = SoundBank.Shared.Clip(SoundNames.ButtonClick);

        var canvas = UiStyle.Canvas(e, "Flow Canvas", CanvasSortOrder);
        var ui = canvas.Transform;

        // ---- countdown ----
        var countRect = UiStyle.Slot(e, ui, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 260f));
        var countText = countRect.SceneObject.AddComponent<UIText>();
        countText.FontSize = 200f;
        countText.Alignment = TextAlign.MiddleCenter;
        countText.Color = UiStyle.Gold;
        countText.Outline = true;
        // Starts hidden, so nothing is drawn over the scene until code holding this reference
        // enables it.
        countText.Enabled = false;
        var countdown = flowObj.AddComponent<StartGameIndicate>();
        countdown.pauseManager = pause;
        countdown.countDownText = countText;
        countdown.seconds = countdownSeconds;
        countdown.countdownAudio = SoundBank.Shared.Clip(SoundNames.Countdown);
        countdown.countdownAudioStart = SoundBank.Shared.Clip(SoundNames.CountdownStart);

        // ---- pause panel ----
        var layer = UiStyle.Fill(e, ui, "Pause Panel");
        var transition = layer.SceneObject.AddComponent<PageTransition>();
        UiStyle.Dim(e, layer.Transform).Color = new ColorRgba(0.01f, 0.02f, 0.04f, 0.7f);
        var panel = UiStyle.Slot(e, layer.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 800f));
        UiStyle.Panel(panel);
        UiStyle.Title(e, panel.Transform, "PAUSED", "ПАУЗА", -40f, 64f);
        var body = UiStyle.Fill(e, panel.Transform, "Body", 70f, 60f, 70f, 170f);
        var rows = new UiStyle.Column(e, body.Transform);
        var resume = UiStyle.Button(e, rows.Next("Resume", 104f, 20f), "RESUME", "ПРОДОЛЖИТЬ", pause.Resume, UiStyle.ButtonKind.Primary, 44f);
        var restart = UiStyle.Button(e, rows.Next("Restart", UiStyle.ButtonHeight), "RESTART", "ЗАНОВО", () =>
        {
            // Leaves the pause before the load, so the scene is not reloaded while still paused.
            // The active scene's name is read at the click, which lets one handler serve every
            // play scene.
            pause.Resume();
            e.Scenes.Load(e.Scenes.ActiveSceneName);
        });
        var toMenu = UiStyle.Button(e, rows.Next("Menu", UiStyle.ButtonHeight, 34f), "MAIN MENU", "ГЛАВНОЕ МЕНЮ", () => menu.ChangeScene(SceneNames.Menu));
        var master = UiStyle.Slider(e, UiStyle.Row(e, rows.Next("Master Volume", 70f, 8f), "Master", "Общая"));
        var music = UiStyle.Slider(e, UiStyle.Row(e, rows.Next("Music Volume", 70f, 8f), "Music", "Музыка"));
        var effects = UiStyle.Slider(e, UiStyle.Row(e, rows.Next("Effects Volume", 70f, 8f), "Effects", "Эффекты"));
        // The manager is looked up at each change, so it may appear after this panel is built;
        // while it is null, moving a slider changes no volume. Values pass unscaled both here and
        // in the pause listener below, so a slider at 0.4 sends 0.4. Slider range and volume range
        // must therefore stay the same.
        master.OnValueChanged.AddListener(v => AudioManager.instance?.SetVolume(v, AudioManager.AudioChannel.Master));
        music.OnValueChanged.AddListener(v => AudioManager.instance?.SetVolume(v, AudioManager.AudioChannel.Music));
        effects.OnValueChanged.AddListener(v => AudioManager.instance?.SetVolume(v, AudioManager.AudioChannel.Sfx));
        transition.firstSelected = resume;
        // Switched off only after its children and first selection are set up; the pause event
        // below turns it on.
        layer.SceneObject.SetActive(false);

        var layerObj = layer.SceneObject;
        // Runs on each pause, copying the current volumes before the panel is shown, so it opens
        // with up-to-date values even if they changed elsewhere. Without a manager the sliders
        // keep their last positions and the panel still opens.
        handler.pauseEvents.AddListener(() =>
        {
            var audio = AudioManager.instance;
            if (audio != null)
            {
                // Set without notifying, as a plain assignment would fire the listener above and
                // send the value just read back to SetVolume.
                master.SetValueWithoutNotify(audio.masterVolumePercent);
                music.SetValueWithoutNotify(audio.musicVolumePercent);
                effects.SetValueWithoutNotify(audio.sfxVolumePercent);
            }
            layerObj.SetActive(true);
        });
        // The Resume button only calls pause.Resume; hiding the panel is left to this event, so
        // other ways out of the pause that raise it close the panel too.
        handler.resumeEvents.AddListener(() => layerObj.SetActive(false));

        // The slider array must keep the order master, music, effects, since callers pick a
        // channel by index.
        return new FlowParts
        {
            Pause = pause, PauseEvents = handler, Countdown = countdown, Menu = menu, PausePanel = layerObj, ResumeButton = resume,
            RestartButton = restart, MenuButton = toMenu, VolumeSliders = new[] { master, music, effects }, CountdownText = countText,
        };
    }
}
