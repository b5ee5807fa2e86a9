using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Services;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>An advert service that only writes down what it was asked.</summary>
public sealed class RecordingAds : IVideoAds
{
    public bool Supported = true;
    public bool Ready = true;
    public readonly List<string> Shown = new();
    public string GameId = "";

    public bool IsSupported => Supported;
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) { GameId = gameId; IsInitialized = true; }
    public bool IsReady(string? placementId = null) => IsInitialized && Ready;
    public void Show(string placementId) => Shown.Add(placementId);
}

/// <summary>
/// A play scene for the player: a wide floor, a spawner whose waves have no enemies, the audio manager with a
/// short "PlayerDeath" clip, the screen with both sticks and the time texts, and the real player template at
/// the centre. The screen is 1920×1080, so one canvas unit is one pixel.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float Step = 0.03f;
    public static readonly Vector3 Start = new(0f, PlayerTemplate.StandHeight, 0f);

    public readonly TestEngine T = new(Step);
    public readonly RecordingAds Ads = new();
    public readonly AudioClip DeathClip = Clip("player death");
    public PlayerG Player = null!;
    public Spawner Spawner = null!;
    public PlayerLinks Links = null!;
    public int Deaths;

    public GameEngine Engine => T.Engine;
    public InputState Input => T.Engine.Input;
    public Rigidbody Body => Player.Player!;
    public Vector3 Position => Player.Transform.Position;
    public float Yaw => MathX.ToEulerDegrees(Player.Transform.Rotation).Y;
    public SceneObject Crosshair => Player.crosshair!;
    public RecordingAudioOutput Rec => Engine.Audio.Recorder!;

    /// <param name="beforeLoad">Runs before the scene is built (stored settings, a connected pad).</param>
    /// <param name="extra">Adds objects to the scene after the player.</param>
    public PlayerWorld(string scene = SceneNames.FScene, Action<GameEngine>? beforeLoad = null, Action<GameEngine>? extra = null)
    {
        GameStatics.ResetAll();
        Engine.Render.ScreenWidth = 1920;
        Engine.Render.ScreenHeight = 1080;
        T.FrameTime = 1f / 60f;
        beforeLoad?.Invoke(Engine);
        var audio = AudioTemplates.Manager(() => [new SoundGroup(SoundNames.PlayerDeath, [DeathClip])], null, null, null);
        Engine.Scenes.Register(scene, e =>
        {
            var floor = e.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, 0f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.05f, 30f);

            Spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            Spawner.waves = [new Wave { enemyCount = 0 }, new Wave { enemyCount = 0 }, new Wave { enemyCount = 0 }];

            e.Instantiate(audio);
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();

            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Links = PlayerTemplate.BuildScreen(e, canvas.Transform);
            Links.GameOverTimer = Text(e, canvas.Transform, "Game Over Time");
            Links.BestTime = Text(e, canvas.Transform, "Best Time");
            Links.VideoAds = Ads;
            Player = e.Instantiate(PlayerTemplate.Create(Links), Start, Quaternion.Identity);
            Player.OnDeath.Add(() => Deaths++);
            extra?.Invoke(e);
        });
        Engine.Scenes.LoadNow(scene);
    }

    private static UIText Text(GameEngine e, Transform canvas, string name)
    {
        var obj = e.CreateObject(name, canvas);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<UIText>();
    }

    public static AudioClip Clip(string name) => new(name, new float[800], 1, 8000);

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);

    /// <summary>Window pixel for a point of a stick given in its own values (1 = the edge of its base).</summary>
    public Vector2 StickPixel(OnScreenStick stick, Vector2 value)
    {
        var rect = stick.Background!.GetCanvasRect(new Vector2(1920f, 1080f));
        var canvas = rect.Center + value * new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        return new Vector2(canvas.X, 1080f - canvas.Y);
    }

    /// <summary>Holds the mouse on the aim stick at <paramref name="value"/> for one frame.</summary>
    public void Aim(Vector2 value)
    {
        Input.MousePosition = StickPixel(Links.AimStick!, value);
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
    }

    public void ReleaseMouse()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>Plugs a pad in and presses one of its buttons, so the player switches to the gamepad scheme.</summary>
    public GamepadState UsePad()
    {
        // Sticks read exactly as set: the action system's own dead zone is not under test here.
        Engine.InputActions.StickDeadZoneMin = 0f;
        Engine.InputActions.StickDeadZoneMax = 1f;
        var pad = Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true);
        Frames(1);
        pad.SetButton(GamepadButton.South, false);
        Frames(1);
        return pad;
    }

    /// <summary>Stops the clock, so no physics step moves the player between a test's write and the check.</summary>
    public void Freeze() => Engine.Time.TimeScale = 0f;

    public void Dispose()
    {
        T.Dispose();
        GameStatics.ResetAll();
    }
}
