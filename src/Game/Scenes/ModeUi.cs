using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The pieces the modes' own pages are made of (tutorial pictures, the creative page, the stopwatch), placed by
/// centre and size, in the game's one look (<see cref="UiStyle"/>): dark rounded panels, gold accents, orange action
/// buttons and blue-grey ones, with the same state looks as the menu's.
/// </summary>
public static class ModeUi
{
    public static readonly ColorRgba PanelColour = UiStyle.PanelColour with { A = 0.95f };
    public static readonly ColorRgba BoxColour = UiStyle.InsetColour;
    public static readonly ColorRgba CaptionColour = UiStyle.CaptionColour;
    public static readonly ColorRgba SoftWhite = UiStyle.TextColour;
    public static readonly ColorRgba Gold = UiStyle.Gold;
    public static readonly ColorRgba Action = UiStyle.Orange;
    public static readonly ColorRgba Secondary = UiStyle.ButtonLook.Normal;
    public static readonly ColorRgba DarkText = UiStyle.DarkText;

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(GameEngine e, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        UiStyle.Slot(e, parent, name, anchor, pivot, position, size);

    /// <summary>A rectangle centred on a point given from its parent's centre.</summary>
    public static RectTransform Centred(GameEngine e, Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(e, parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A coloured rounded rectangle; <paramref name="catches"/> makes it take the pointer (panels that block the game).</summary>
    public static UIImage Image(GameEngine e, RectTransform rect, ColorRgba colour, float roundness, bool catches = false) =>
        UiParts.Image(rect, colour, roundness, catches);

    /// <summary>A text filling its rectangle.</summary>
    public static UIText Text(GameEngine e, RectTransform rect, string text, float size, ColorRgba colour, TextAlign align = TextAlign.MiddleCenter,
        bool outline = false)
    {
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.Outline = outline;
        return label;
    }

    /// <summary>A label centred on a point of its parent.</summary>
    public static UIText Label(GameEngine e, Transform parent, string name, string text, float size, Vector2 position, Vector2 box,
        ColorRgba colour, TextAlign align = TextAlign.MiddleCenter) =>
        Text(e, Centred(e, parent, name, position, box), text, size, colour, align);

    /// <summary>A button: a rounded rectangle that takes the pointer, with its caption. Returns the button; the caption is its child "Label".</summary>
    public static Button Button(GameEngine e, Transform parent, string name, string caption, Vector2 position, Vector2 size, ColorRgba colour,
        float fontSize = 36f, ColorRgba? textColour = null)
    {
        var rect = Centred(e, parent, name, position, size);
        Image(e, rect, colour, 0.3f, catches: true);
        var button = rect.SceneObject.AddComponent<Button>();
        var label = Centred(e, rect.Transform, "Label", Vector2.Zero, size).Stretch(10f, 4f, 10f, 4f);
        var text = Text(e, label, caption, fontSize, textColour ?? (Luma(colour) > 0.55f ? DarkText : ColorRgba.White));
        text.ShrinkToFit = true;
        button.Label = text;
        button.Colors = colour == Action ? UiStyle.PrimaryLook : colour == Secondary ? UiStyle.ButtonLook : Looks(colour, text.Color);
        return button;
    }

    /// <summary>Perceived brightness, 0 to 1.</summary>
    public static float Luma(ColorRgba c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;

    /// <summary>
    /// The state colours of a control of this colour: lighter under the pointer and with the focus, darker pressed,
    /// greyed (with a dim label) when it cannot be used.
    /// </summary>
    public static SelectableColors Looks(ColorRgba colour, ColorRgba label) => new(
        Normal: colour,
        Highlighted: Mix(colour, ColorRgba.White, 0.18f),
        Pressed: Mix(colour, ColorRgba.Black, 0.25f),
        Focused: Mix(colour, ColorRgba.White, 0.12f),
        Disabled: new ColorRgba(0.2f, 0.21f, 0.25f, 0.9f),
        LabelNormal: label,
        LabelDisabled: new ColorRgba(0.55f, 0.57f, 0.62f));

    public static ColorRgba Mix(ColorRgba a, ColorRgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    /// <summary>
    /// A horizontal slider: a track that takes the pointer, its gold fill and a round handle. Whole steps from 0 to
    /// <paramref name="steps"/>; the caller maps a step to its value.
    /// </summary>
    public static Slider Slider(GameEngine e, Transform parent, string name, Vector2 position, Vector2 size, int steps)
    {
        var rect = Centred(e, parent, name, position, size);
        Image(e, rect, BoxColour, 1f, catches: true);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Colors = Looks(BoxColour, ColorRgba.White);
        var fill = e.CreateObject("Fill", rect.Transform).AddComponent<RectTransform>();
        fill.AnchorMin = new Vector2(0f, 0.3f);
        fill.AnchorMax = new Vector2(0f, 0.7f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        Image(e, fill, Gold, 1f);
        var handle = e.CreateObject("Handle", rect.Transform).AddComponent<RectTransform>();
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(size.Y * 1.1f, size.Y * 1.1f);
        Image(e, handle, SoftWhite, 1f);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = Math.Max(1, steps);
        slider.WholeNumbers = true;
        return slider;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static UIText? CaptionOf(Button button) => button.Transform.Find("Label")?.SceneObject.GetComponent<UIText>();
}
