using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Settings;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Puts the accessibility settings on a play scene as it is built. The colour-vision palette: the waves' enemy colours (each against its
/// own arena), the enemies' health bars, coins and hearts, and the HUD's health bar, extra-health segment, enemy
/// markers and hurt glow; and the prompt naming the player's controls.
/// </summary>
public static class AccessibilityScene
{
    /// <summary>The colours a wave's enemies fight among: floor tiles, crates, the player and the obstacles' gradient.</summary>
    public static List<ColorRgba> ArenaColours(Map map)
    {
        var list = new List<ColorRgba>(8) { ArenaTemplates.TileColour, ExplosiveTemplates.CrateColour, PlayerTemplate.SuitColour };
        for (int k = 0; k <= 4; k++) list.Add(ColorRgba.Lerp(map.foregroundColour, map.backgroundColor, k / 4f));
        return list;
    }

    /// <summary>Wave i is fought on map i (the last map for any wave beyond the maps).</summary>
    public static void ApplyToWaves(PaletteKind palette, Wave[] waves, Map[] maps)
    {
        if (palette == PaletteKind.Off || maps.Length == 0) return;
        for (int i = 0; i < waves.Length; i++)
        {
            var against = ArenaColours(maps[Math.Min(i, maps.Length - 1)]);
            waves[i].skinColour = ColourPalette.WaveColour(palette, waves[i].skinColour, against);
        }
    }

    public static void Apply(GameEngine engine, Wave[] waves, Map[] maps, HudBuilder.HudParts hud)
    {
        var palette = ColourPalette.Read(engine);
        ApplyToWaves(palette, waves, maps);
        EnemyTemplates.UsePalette(palette);
        PickupTemplates.UsePalette(palette);
        if (palette == PaletteKind.Off) return;
        Recolour(hud.Ui.healthBar, palette, PaletteRole.Health);
        Recolour(hud.Ui.extraHealthBar, palette, PaletteRole.ExtraHealth);
        foreach (var marker in hud.Arrows.Markers) Recolour(marker, palette, PaletteRole.Danger);
        hud.Feedback.hurtColour = ColourPalette.Signal(palette, PaletteRole.Danger, hud.Feedback.hurtColour);
    }

    /// <summary>The line at the foot of the screen that names the player's controls for the device in use.</summary>
    public static Hud.ControlPrompt AddPrompt(GameEngine engine, HudBuilder.HudParts hud)
    {
        var rect = UiStyle.Slot(engine, hud.Canvas.Transform, "Control Prompt", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f),
            new Vector2(0f, 40f));
        // Between the two sticks' bases on any window shape.
        rect.AnchorMin = new Vector2(0.34f, 0f);
        rect.AnchorMax = new Vector2(0.66f, 0f);
        var text = UiStyle.Text(rect, 24f, TextAlign.MiddleCenter, UiStyle.CaptionColour);
        text.Outline = true;
        text.ShrinkToFit = true;
        var prompt = rect.SceneObject.AddComponent<Hud.ControlPrompt>();
        prompt.text = text;
        return prompt;
    }

    private static void Recolour(Component? part, PaletteKind palette, PaletteRole role)
    {
        var image = part?.GetComponent<UIImage>();
        if (image != null) image.Color = ColourPalette.Signal(palette, role, image.Color);
    }
}
