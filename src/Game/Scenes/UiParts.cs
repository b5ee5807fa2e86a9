using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// Small builders for the progression pages and the service overlays (rectangles, panels, labels, buttons, lists),
/// in the menu's look (<see cref="UiStyle"/>).
/// </summary>
public static class UiParts
{
    public static readonly ColorRgba PanelColor = UiStyle.PanelColour;
    public static readonly ColorRgba CardColor = UiStyle.InsetColour;
    public static readonly ColorRgba TextColor = UiStyle.TextColour;
    public static readonly ColorRgba DimText = UiStyle.CaptionColour;
    public static readonly ColorRgba Accent = UiStyle.Gold;
    public static readonly ColorRgba Good = new(0.45f, 0.9f, 0.5f);
    public static readonly ColorRgba Alert = new(0.95f, 0.25f, 0.22f);

    public static readonly SelectableColors ButtonColors = UiStyle.ButtonLook;
    public static readonly SelectableColors PrimaryColors = UiStyle.PrimaryLook;

    /// <summary>An object with a rectangle under <paramref name="parent"/>, anchored at one point.</summary>
    public static RectTransform Rect(GameEngine e, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiStyle.Slot(e, parent, name, anchor, pivot ?? anchor, position, size);

    /// <summary>An object stretched over its parent with margins.</summary>
    public static RectTransform Fill(GameEngine e, Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        UiStyle.Fill(e, parent, name, left, bottom, right, top);

    public static UIImage Image(RectTransform rt, ColorRgba color, float roundness = 0f, bool catchesPointer = false)
    {
        var img = rt.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        img.Roundness = roundness;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    public static UIText Text(RectTransform rt, string text, float size, TextAlign align = TextAlign.MiddleCenter, ColorRgba? color = null)
    {
        var label = UiStyle.Text(rt, size, align, color ?? TextColor);
        label.Text = text;
        return label;
    }

    /// <summary>A label at a point of its parent.</summary>
    public static UIText Label(GameEngine e, Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 rectSize,
        TextAlign align = TextAlign.MiddleCenter, ColorRgba? color = null) =>
        Text(Rect(e, parent, name, anchor, position, rectSize), text, size, align, color);

    /// <summary>A rounded button with a label; <paramref name="onClick"/> is added to its click list.</summary>
    public static Button Button(GameEngine e, Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, float fontSize = 34f, bool primary = false)
    {
        var rt = Rect(e, parent, name, anchor, position, size);
        var img = Image(rt, ButtonColors.Normal, 0.25f, catchesPointer: true);
        var labelRt = Fill(e, rt.Transform, "Label", 10, 4, 10, 4);
        var label = Text(labelRt, caption, fontSize);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Label = label;
        button.Colors = primary ? PrimaryColors : ButtonColors;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static readonly SelectableColors RowColors = new(
        Normal: new ColorRgba(0.13f, 0.16f, 0.22f, 0.96f),
        Highlighted: new ColorRgba(0.18f, 0.22f, 0.3f, 0.98f),
        Pressed: new ColorRgba(0.1f, 0.12f, 0.17f, 0.98f),
        Focused: new ColorRgba(0.3f, 0.25f, 0.12f, 0.98f),
        Disabled: new ColorRgba(0.13f, 0.16f, 0.22f, 0.96f),
        LabelNormal: new ColorRgba(1f, 1f, 1f),
        LabelDisabled: new ColorRgba(0.7f, 0.7f, 0.7f));

    /// <summary>
    /// A vertical scroll area filling <paramref name="viewport"/>: returns its content, anchored along the top, whose
    /// height the caller sets with <see cref="SetContentHeight"/>.
    /// </summary>
    public static RectTransform ScrollList(GameEngine e, RectTransform viewport)
    {
        UiStyle.ScrollArea(e, viewport, out var content);
        return content;
    }

    public static void SetContentHeight(RectTransform content, float height) => content.SizeDelta = new Vector2(content.SizeDelta.X, height);

    /// <summary>
    /// A row of a list at <paramref name="top"/> units below the content's top edge: a card that the keyboard and pad
    /// focus can land on (so a list scrolls by moving the focus through it).
    /// </summary>
    public static Button Row(GameEngine e, RectTransform content, string name, float top, float height)
    {
        var obj = e.CreateObject(name, content.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -top);
        rt.SizeDelta = new Vector2(-16f, height);
        var img = Image(rt, RowColors.Normal, 0.12f, catchesPointer: true);
        var b = obj.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = RowColors;
        return b;
    }

    /// <summary>A full-window canvas drawn over everything of a lower sort order.</summary>
    public static Canvas Overlay(GameEngine e, string name, int sortOrder) => UiStyle.Canvas(e, name, sortOrder);

    /// <summary>The caption text of a button (its label), or null.</summary>
    public static UIText? Caption(Button button) => button.Label;
}
