/*
 * Fills an engine with a fixed demonstration scene in one pass of Build: camera and light, a
 * chequered floor, coloured blocks, a spinner with its label and gun sounds, then a canvas with
 * text, a health panel and a reload ring. AddBlock and AddText return what they made so that Build
 * can change it afterwards, while AddBar's bars are complete as made. Build updates nothing later;
 * what moves or plays does so through the components added here.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Scenes;

/// <summary>
/// A small lit scene: a tile floor, a few coloured blocks, a spinning block and a line of text; the menu theme plays
/// and the spinning block fires the guns' shots in turn.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Only creates: it neither clears nor looks up what the engine already holds, so a second call
    /// on the same engine adds a second copy of each object.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 11, -9);
        // Comes after the position is set, because the view direction runs from the camera's place
        // to the target: from (0, 11, -9) to the origin it looks down at about 51 degrees.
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
            tile.Tag = Tags.Tiles;
            tile.Transform.Position = new Vector3(x, -0.5f, z);
            tile.Transform.LocalScale = new Vector3(0.96f, 1f, 0.96f);
            var r = tile.AddComponent<MeshRenderer>();
            r.IsStatic = true;
            // The lowest bit of x + z differs between side-by-side tiles, also below zero: (-5,
            // -5) gives -10 and bit 0, dark, while (-5, -4) gives -9 and bit 1, light. A test for
            // x + z % 2 being 1 would miss the remainder -1.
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

        var label3D = engine.CreateObject("Spinner Label", spinner.Transform);
        label3D.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var worldText = label3D.AddComponent<Text3D>();
        worldText.Text = "100";
        worldText.Size = 0.6f;
        worldText.Color = new ColorRgba(1f, 0.9f, 0.4f);

        AudioTemplates.AddTo(engine);
        var bank = Audio.SoundBank.Shared;
        var demo = spinner.AddComponent<Audio.SoundDemo>();
        demo.shots = new AudioClip?[Audio.SoundNames.Guns.Length];
        // The array is sized from Audio.SoundNames.Guns and slot i gets bank.GunShot(i), so a gun
        // has the same index in both.
        for (int i = 0; i < demo.shots.Length; i++) demo.shots[i] = bank.GunShot(i);

        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        AddText(engine, canvasObj.Transform, "Title", "TileArena — Арена плиток ✓", 64, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1600, 90));
        AddText(engine, canvasObj.Transform, "Glyphs", "✟ ☭ ☥ ✠ ⁐ ☮ • ♪ ☠ \u0F36 \u0F13 \u0F1D \u0F0D \u0A3E +\u0336 o\u0336",
            44, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1600, 64)).Color = new ColorRgba(0.75f, 0.85f, 1f);

        var panel = engine.CreateObject("Panel", canvasObj.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.Anchor(0f, 0f);
        panelRect.Pivot = Vector2.Zero;
        panelRect.AnchoredPosition = new Vector2(32, 32);
        panelRect.SizeDelta = new Vector2(560, 170);
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Color = new ColorRgba(0.05f, 0.06f, 0.09f, 0.75f);
        panelImage.Roundness = 0.12f;

        var health = AddText(engine, panel.Transform, "Health Label", "Здоровье / Health", 34, new Vector2(0f, 1f), new Vector2(24, -16), new Vector2(380, 48));
        health.Alignment = TextAlign.UpperLeft;
        // AddText leaves the pivot at the top centre, which would put the left edge of this 380
        // wide box at 24 - 190 = -166, outside the panel. With the pivot in the upper left corner,
        // the 24 is measured to the box's left edge.
        health.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
        AddBar(engine, panel.Transform, new ColorRgba(0.15f, 0.17f, 0.22f), 1f);
        // Lies on exactly the same rectangle as the full dark bar, so it is added second to be
        // drawn on top; 0.72 of 340 units colours about 245.
        AddBar(engine, panel.Transform, new ColorRgba(0.35f, 0.85f, 0.45f), 0.72f);

        var reload = engine.CreateObject("Reload", panel.Transform);
        var reloadRect = reload.AddComponent<RectTransform>();
        reloadRect.Anchor(1f, 0.5f);
        reloadRect.AnchoredPosition = new Vector2(-80, 0);
        reloadRect.SizeDelta = new Vector2(110, 110);
        var ring = reload.AddComponent<UIImage>();
        ring.Color = new ColorRgba(1f, 0.7f, 0.25f);
        ring.Fill = ImageFill.Radial;
        ring.FillAmount = 0.65f;
        ring.Roundness = 0.5f;
        var reloadText = engine.CreateObject("Reload Text", reload.Transform);
        reloadText.AddComponent<RectTransform>().Stretch();
        var ammo = reloadText.AddComponent<UIText>();
        ammo.Text = "12";
        ammo.FontSize = 40;
    }

    private static UIText AddText(GameEngine engine, Transform parent, string name, string content, float size,
        Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(anchor.X, anchor.Y);
        // Hangs the box from the middle of its top edge, so position.Y runs from the anchor to the
        // top of the box and is negative to go down. A caller that wants another corner must reset
        // the pivot.
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = box;
        var text = obj.AddComponent<UIText>();
        text.Text = content;
        text.FontSize = size;
        return text;
    }

    private static void AddBar(GameEngine engine, Transform parent, ColorRgba color, float fill)
    {
        var bar = engine.CreateObject("Bar", parent);
        var rect = bar.AddComponent<RectTransform>();
        rect.Anchor(0f, 0f);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(24, 28);
        rect.SizeDelta = new Vector2(340, 36);
        var image = bar.AddComponent<UIImage>();
        image.Color = color;
        image.Fill = ImageFill.Horizontal;
        image.FillAmount = fill;
        image.Roundness = 0.3f;
    }

    private static SceneObject AddBlock(GameEngine engine, Vector3 position, ColorRgba color, PrimitiveShape shape)
    {
        var obj = engine.CreateObject(shape.ToString());
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        // Each call makes its own material, so recolouring one block leaves the others alone. The
        // name comes from the shape only, so it does not identify a material: the boxes all get
        // "BoxMat".
        r.SharedMaterial = new Material(shape + "Mat", color);
        return obj;
    }
}
