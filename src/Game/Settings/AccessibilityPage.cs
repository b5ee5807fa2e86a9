using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The "Accessibility" page of the options: the colour-vision palette (with a strip of the colours it plays with),
/// the text size, hold or toggle fire, and single-shot guns that keep firing while held. Text size applies at
/// once; the rest from the next play scene.
/// </summary>
public sealed class AccessibilityPage : Component
{
    public readonly List<Button> paletteButtons = new(ColourPalette.Count);
    public readonly List<Button> sizeButtons = new(3);
    /// <summary>Marks under the chosen palette and the chosen size.</summary>
    public RectTransform? paletteMark, sizeMark;
    /// <summary>The palette's signal colours, one swatch per role.</summary>
    public readonly List<UIImage> swatches = new((int)PaletteRole.Count);
    public SceneObject? toggleFireCheck, repeatCheck;

    public PaletteKind Palette { get; private set; }
    public int Size { get; private set; } = TextSize.Default;

    protected override void OnEnable()
    {
        Palette = ColourPalette.Read(Engine);
        Size = TextSize.Read(Engine);
        Show();
    }

    public void ChoosePalette(int palette)
    {
        if (palette is < 0 or >= ColourPalette.Count) return;
        Palette = (PaletteKind)palette;
        Settings.SetInt(StoreKeys.ColourPalette, palette);
        Show();
    }

    public void ChooseTextSize(int percent)
    {
        if (Array.IndexOf(TextSize.Choices, percent) < 0) return;
        Size = percent;
        TextSize.Set(Engine, percent);
        Show();
    }

    public void ToggleFire() => Flip(StoreKeys.ToggleFire);

    public void ToggleRepeat() => Flip(StoreKeys.RepeatSingleShot);

    private void Flip(string key)
    {
        bool on = !DisplaySettings.ReadSwitch(Engine, key, false);
        Settings.SetInt(key, on ? 1 : 0);
        Show();
    }

    private void Show()
    {
        MarkUnder(paletteMark, (int)Palette < paletteButtons.Count ? paletteButtons[(int)Palette] : null);
        int size = Array.IndexOf(TextSize.Choices, Size);
        MarkUnder(sizeMark, size >= 0 && size < sizeButtons.Count ? sizeButtons[size] : null);
        for (int i = 0; i < swatches.Count && i < (int)PaletteRole.Count; i++)
            swatches[i].Color = ColourPalette.Signal(Palette, (PaletteRole)i);
        toggleFireCheck?.SetActive(FireOptions.IsToggle(Engine));
        repeatCheck?.SetActive(FireOptions.RepeatsSingleShots(Engine));
    }

    // The mark sits under the chosen button, in the button's own row.
    private static void MarkUnder(RectTransform? mark, Button? chosen)
    {
        if (mark == null || chosen == null) return;
        var rect = chosen.GetComponent<RectTransform>();
        if (rect == null) return;
        var centre = new System.Numerics.Vector2((rect.AnchorMin.X + rect.AnchorMax.X) * 0.5f, 0f);
        mark.AnchorMin = centre;
        mark.AnchorMax = centre;
        mark.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -4f);
    }
}
