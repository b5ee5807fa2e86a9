using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// A small lit scene: a tile floor, a few coloured blocks, a spinning block and a line of text; the menu theme plays
/// and the spinning block fires the guns' shots in turn.
/// </summary>
public static class ShowcaseScene
{
    public static void Build(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 11, -9);
        camera.Transform.LookAt(Vector3.Zero);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(55, 35, 0));

        var dark = new Material("TileDark", new ColorRgba(0.24f, 0.27f, 0.33f));
        var light = new Material("TileLight", new ColorRgba(0.32f, 0.36f, 0.43f));
        for (int x = -5; x <= 5; x++)
        for (int z = -5; z <= 5; z++)
        {
            var tile = engine.CreateObject("Tile");
            tile.Tag = "Tiles";
            tile.Transform.Position = new Vector3(x, -0.5f, z);
            tile.Transform.LocalScale = new Vector3(0.96f, 1f, 0.96f);
            var r = tile.AddComponent<MeshRenderer>();
            r.IsStatic = true;
            r.SharedMaterial = ((x + z) & 1) == 0 ? dark : light;
        }

        AddBlock(engine, new Vector3(-3, 0.5f, 2), new ColorRgba(0.9f, 0.35f, 0.3f), PrimitiveShape.Box);
        AddBlock(engine, new Vector3(3, 0.5f, 1), new ColorRgba(0.3f, 0.75f, 0.45f), PrimitiveShape.Box);
        AddBlock(engine, new Vector3(-2, 0.5f, -3), new ColorRgba(0.35f, 0.55f, 0.95f), PrimitiveShape.Sphere);
        AddBlock(engine, new Vector3(2.5f, 1f, -2.5f), new ColorRgba(0.95f, 0.8f, 0.3f), PrimitiveShape.Capsule);
        AddBlock(engine, new Vector3(4, 1f, 4), new ColorRgba(0.7f, 0.45f, 0.9f), PrimitiveShape.Cylinder);

        var spinner = AddBlock(engine, new Vector3(0, 1.2f, 0), new ColorRgba(1f, 0.55f, 0.15f), PrimitiveShape.Box);
        spinner.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        spinner.AddComponent<Player.Rotate>();
        spinner.AddComponent<Core.VeskCacheInstallMachine>();

        engine.CreateObject("Driver").AddComponent<Core.VeskCacheEntry>();

        AudioTemplates.AddTo(engine);
        var bank = Audio.SoundBank.Shared;
        var demo = spinner.AddComponent<Audio.SoundDemo>();
        demo.shots = new AudioClip?[Audio.SoundNames.Guns.Length];
        for (int i = 0; i < demo.shots.Length; i++) demo.shots[i] = bank.GunShot(i);

        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var label = engine.CreateObject("Title", canvasObj.Transform);
        var rect = label.AddComponent<RectTransform>();
        rect.Anchor(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -40);
        rect.SizeDelta = new Vector2(1600, 90);
        var text = label.AddComponent<UIText>();
        text.Text = "TileArena — Арена плиток ✓";
        text.FontSize = 64;
    }

    private static SceneObject AddBlock(GameEngine engine, Vector3 position, ColorRgba color, PrimitiveShape shape)
    {
        var obj = engine.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = new Material(shape + "Mat", color);
        return obj;
    }
}
