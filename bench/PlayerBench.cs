using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Bench;

/// <summary>
/// The player on the largest FScene arena with the follow camera: walking a square on the keys while the mouse
/// holds the aim stick and sweeps it round, so every frame turns the player and holds the trigger. Measured in
/// the Levels scene and in Infinity (where the survival clock also writes its text every fixed step).
/// </summary>
public static class PlayerBench
{
    public static void Run()
    {
        Run(SceneNames.FScene);
        Run(SceneNames.FSceneInfinity);
    }

    private static void Run(string scene)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(seed: 5);
        engine.Time.FixedDeltaTime = 0.03f;
        engine.Render.ScreenWidth = 1920;
        engine.Render.ScreenHeight = 1080;
        var maps = GameContent.Shared(engine.Log).MapsFor(SceneNames.FScene);
        PlayerLinks links = null!;
        engine.Scenes.Register(scene, e =>
        {
            var generator = ArenaTemplates.CreateGenerator(e, maps);
            generator.mapIndex = generator.maps.Length - 1;
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            links = PlayerTemplate.BuildScreen(e, canvas.Transform);
            var start = new Vector3(0f, PlayerTemplate.StandHeight, 0f);
            e.Instantiate(PlayerTemplate.Create(links), start, Quaternion.Identity);
            CameraRig.Create(e, start);
        });
        engine.Scenes.LoadNow(scene);
        engine.Step(1f / 60f);
        var player = engine.FindObjectOfType<PlayerG>()!;

        var centre = links.AimStick!.Background!.GetCanvasRect(new Vector2(1920f, 1080f)).Center;
        var input = engine.Input;
        var keys = new[] { Key.D, Key.W, Key.A, Key.S };
        int frame = 0;
        input.SetMouseButton(MouseButton.Left, true);
        void Step()
        {
            float a = frame * 0.05f;
            input.MousePosition = new Vector2(centre.X + 120f * MathF.Cos(a), 1080f - (centre.Y + 120f * MathF.Sin(a)));
            int leg = (frame / 40) & 3; // a 1.3-unit square, two thirds of a second a side
            for (int k = 0; k < keys.Length; k++) input.SetKey(keys[k], k == leg);
            frame++;
            engine.Step(1f / 60f);
        }

        Measure.Run($"player: walking and aiming ({scene}), frame", 600, 3000, Step);
        if (player.IsDestroyed || !player.IsTriggerHeld) Console.WriteLine("player bench: the player stopped aiming or died; figures are not representative");
        engine.Physics.Dispose();
        GameStatics.ResetAll();
    }
}
