using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Flow;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>
/// The one look of the game's menus and panels (reference 1920×1080): dark blue-grey panels, warm orange for the main
/// action, gold for accents and the focus frame, soft white text. Every page is built from these pieces: a canvas,
/// panels, captions and labels (static labels carry both languages through <see cref="itemLan"/>), buttons (normal,
/// primary, tab), sliders, check marks, dropdowns, scroll areas, and <see cref="Page"/> — a titled page with a content
/// area and a Back button.
/// Builders take a rectangle placed by the caller (<see cref="Slot"/>, <see cref="Column"/>) and give it the widget.
/// </summary>
public static class UiStyle
{
    // ---- palette ----
    public static readonly ColorRgba Shade = new(0.02f, 0.03f, 0.05f, 0.55f);
    public static readonly ColorRgba PanelColour = new(0.05f, 0.06f, 0.09f, 0.96f);
    public static readonly ColorRgba InsetColour = new(0.1f, 0.11f, 0.15f, 0.95f);
    public static readonly ColorRgba Gold = new(1f, 0.8f, 0.3f);
    public static readonly ColorRgba Orange = new(0.98f, 0.62f, 0.16f);
    public static readonly ColorRgba TextColour = new(0.92f, 0.93f, 0.97f);
    public static readonly ColorRgba CaptionColour = new(0.68f, 0.72f, 0.8f);
    public static readonly ColorRgba DarkText = new(0.08f, 0.08f, 0.1f);
    public static readonly ColorRgba LockedColour = new(0.95f, 0.45f, 0.4f);

    public static readonly SelectableColors ButtonLook = new(
        Normal: new ColorRgba(0.16f, 0.18f, 0.24f, 0.96f),
        Highlighted: new ColorRgba(0.24f, 0.27f, 0.35f, 0.98f),
        Pressed: new ColorRgba(0.32f, 0.36f, 0.46f),
        Focused: new ColorRgba(0.22f, 0.25f, 0.33f, 0.98f),
        Disabled: new ColorRgba(0.11f, 0.12f, 0.15f, 0.8f),
        LabelNormal: TextColour,
        LabelDisabled: new ColorRgba(0.45f, 0.47f, 0.52f));

    public static readonly SelectableColors PrimaryLook = new(
        Normal: Orange,
        Highlighted: new ColorRgba(1f, 0.72f, 0.3f),
        Pressed: new ColorRgba(0.85f, 0.5f, 0.1f),
        Focused: new ColorRgba(1f, 0.7f, 0.26f),
        Disabled: new ColorRgba(0.35f, 0.27f, 0.18f, 0.85f),
        LabelNormal: DarkText,
        LabelDisabled: new ColorRgba(0.2f, 0.18f, 0.16f));

    // ---- sizes (canvas units) ----
    public const float TitleSize = 76f;
    public const float HeadingSize = 52f;
    public const float ButtonTextSize = 38f;
    public const float BodySize = 32f;
    public const float CaptionSize = 28f;
    public const float ButtonHeight = 92f;
    public const float Roundness = 0.22f;
    /// <summary>Corner radius of buttons and cards in canvas units.</summary>
    public const float CornerRadius = 20f;

    /// <summary>The image roundness that gives <see cref="CornerRadius"/> on a rectangle of that size (fixed-size rectangles only).</summary>
    public static float RoundnessFor(RectTransform rect)
    {
        float shorter = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y);
        return shorter > 0f ? MathF.Min(0.5f, CornerRadius / shorter) : Roundness;
    }

    // ------------------------------------------------------------------ structure

    /// <summary>The narrowest a menu canvas gets, in canvas units: the widest page with a margin either side.</summary>
    public const float MinimumCanvasWidth = 1840f;

    /// <summary>A screen-space canvas at the game's reference resolution.</summary>
    public static Canvas Canvas(GameEngine e, string name, int sortOrder = 0)
    {
        var obj = e.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        // The widest pages (shop, skins) are 1780 units across: a narrower window shrinks them rather than cuts them.
        canvas.MinimumWidth = MinimumCanvasWidth;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle: anchored at <paramref name="anchor"/>, its <paramref name="pivot"/> at <paramref name="position"/> from there.</summary>
    public static RectTransform Slot(GameEngine e, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = e.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(anchor.X, anchor.Y);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle filling its parent with margins.</summary>
    public static RectTransform Fill(GameEngine e, Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var obj = e.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
    }

    /// <summary>The left (<paramref name="index"/> 0) or right (1) half of a row, with a gap between the two.</summary>
    public static RectTransform Half(GameEngine e, RectTransform row, int index)
    {
        var rect = Fill(e, row.Transform, index == 0 ? "First" : "Second");
        rect.AnchorMin = new Vector2(index * 0.5f, 0f);
        rect.AnchorMax = new Vector2(index * 0.5f + 0.5f, 1f);
        rect.SizeDelta = new Vector2(-16f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A panel background on the rectangle; it catches the pointer so clicks do not fall through.</summary>
    public static UIImage Panel(RectTransform rect, ColorRgba? colour = null, float roundness = 0.05f)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = colour ?? PanelColour;
        image.Roundness = roundness;
        return image;
    }

    /// <summary>A full-screen dark layer (behind a panel shown over the game).</summary>
    public static UIImage Dim(GameEngine e, Transform parent, string name = "Dim") => Panel(Fill(e, parent, name), Shade, 0f);

    /// <summary>A thin gold line (under titles).</summary>
    public static UIImage Accent(RectTransform rect)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = Gold;
        image.Roundness = 0.5f;
        image.RaycastTarget = false;
        return image;
    }

    // ------------------------------------------------------------------ text

    /// <summary>A static label in both languages: the English text now, the stored language's before the first frame.</summary>
    public static UIText Label(RectTransform rect, string english, string russian, float size = BodySize,
        TextAlign align = TextAlign.MiddleLeft, ColorRgba? colour = null)
    {
        var text = Text(rect, size, align, colour);
        text.Text = english;
        var lan = rect.SceneObject.AddComponent<itemLan>();
        lan.TextEng = english;
        lan.TextRus = russian;
        return text;
    }

    /// <summary>A text written by code (values, records, captions chosen at start).</summary>
    public static UIText Text(RectTransform rect, float size = BodySize, TextAlign align = TextAlign.MiddleLeft, ColorRgba? colour = null)
    {
        var text = rect.SceneObject.AddComponent<UIText>();
        text.FontSize = size;
        text.Alignment = align;
        text.Color = colour ?? TextColour;
        text.Outline = false;
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A page or panel title with a gold line under it, along the top of <paramref name="parent"/>.</summary>
    public static UIText Title(GameEngine e, Transform parent, string english, string russian, float top = -36f, float size = HeadingSize)
    {
        var rect = Slot(e, parent, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(0f, size + 20f));
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(-80f, size + 20f);
        var text = Label(rect, english, russian, size, TextAlign.MiddleCenter, Gold);
        Accent(Slot(e, parent, "Title Line", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, top - size - 30f), new Vector2(220f, 5f)));
        return text;
    }

    // ------------------------------------------------------------------ controls

    public enum ButtonKind { Normal, Primary }

    /// <summary>A button with a label in both languages.</summary>
    public static Button Button(GameEngine e, RectTransform rect, string english, string russian, Action? onClick,
        ButtonKind kind = ButtonKind.Normal, float textSize = ButtonTextSize)
    {
        var button = BareButton(rect, onClick, kind);
        var label = Fill(e, rect.Transform, "Label", 24f, 4f, 24f, 4f);
        button.Label = Label(label, english, russian, textSize, TextAlign.MiddleCenter);
        return button;
    }

    /// <summary>A button without a label (cards and tiles put their own texts on it).</summary>
    public static Button BareButton(RectTransform rect, Action? onClick, ButtonKind kind = ButtonKind.Normal)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Roundness = RoundnessFor(rect);
        var button = rect.SceneObject.AddComponent<Button>();
        button.Colors = kind == ButtonKind.Primary ? PrimaryLook : ButtonLook;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A setting row: the caption on the left two fifths, the control's rectangle (returned) on the rest.
    /// </summary>
    public static RectTransform Row(GameEngine e, RectTransform rect, string english, string russian)
    {
        var caption = Slot(e, rect.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 0f));
        caption.AnchorMin = new Vector2(0f, 0f);
        caption.AnchorMax = new Vector2(0.4f, 1f);
        caption.SizeDelta = new Vector2(-20f, 0f);
        caption.AnchoredPosition = new Vector2(-10f, 0f);
        Label(caption, english, russian, BodySize, TextAlign.MiddleLeft, CaptionColour);
        var control = Fill(e, rect.Transform, "Control");
        control.AnchorMin = new Vector2(0.4f, 0f);
        control.SizeDelta = Vector2.Zero;
        control.AnchoredPosition = Vector2.Zero;
        return control;
    }

    /// <summary>A horizontal slider filling <paramref name="rect"/>: a rounded track, a gold fill, a round handle and the value in percent beside it.</summary>
    public static Slider Slider(GameEngine e, RectTransform rect, float min = 0f, float max = 1f, bool wholeNumbers = false)
    {
        var area = Fill(e, rect.Transform, "Slider", 0f, 0f, 150f, 0f);
        var hit = area.SceneObject.AddComponent<UIImage>();
        hit.Color = ColorRgba.Clear; // the whole row height catches the pointer
        var track = Slot(e, area.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 16f));
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        var trackImage = track.SceneObject.AddComponent<UIImage>();
        trackImage.Color = InsetColour;
        trackImage.Roundness = 0.5f;
        trackImage.RaycastTarget = false;
        var fill = Fill(e, track.Transform, "Fill");
        var fillImage = fill.SceneObject.AddComponent<UIImage>();
        fillImage.Color = Gold;
        fillImage.Roundness = 0.5f;
        fillImage.RaycastTarget = false;
        var handle = Slot(e, track.Transform, "Handle", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        var handleImage = handle.SceneObject.AddComponent<UIImage>();
        handleImage.Roundness = 0.5f;
        handleImage.RaycastTarget = false;

        var slider = area.SceneObject.AddComponent<Engine.Slider>();
        slider.TargetGraphic = handleImage;
        slider.Colors = new SelectableColors(TextColour, ColorRgba.White, Gold, ColorRgba.White, ButtonLook.Disabled, TextColour, CaptionColour);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;

        var valueRect = Slot(e, rect.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        var value = Text(valueRect, BodySize, TextAlign.MiddleRight, TextColour);
        var readout = area.SceneObject.AddComponent<SliderReadout>();
        readout.slider = slider;
        readout.text = value;
        return slider;
    }

    /// <summary>A check-mark option: a box with a gold tick (its shown/hidden check object) and a label in both languages.</summary>
    public static Toggle CheckMark(GameEngine e, RectTransform rect, string english, string russian)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Roundness = Roundness;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Colors = ButtonLook;
        var box = Slot(e, rect.Transform, "Box", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(52f, 52f));
        var boxImage = box.SceneObject.AddComponent<UIImage>();
        boxImage.Color = InsetColour;
        boxImage.Roundness = 0.25f;
        boxImage.RaycastTarget = false;
        var check = Fill(e, box.Transform, "Check", 8f, 8f, 8f, 8f);
        var checkImage = check.SceneObject.AddComponent<UIImage>();
        checkImage.Color = Gold;
        checkImage.Roundness = 0.25f;
        checkImage.RaycastTarget = false;
        var tick = Fill(e, check.Transform, "Tick");
        Text(tick, 30f, TextAlign.MiddleCenter, DarkText).Text = "✔";
        toggle.Graphic = check.SceneObject;
        var label = Fill(e, rect.Transform, "Label", 96f, 0f, 20f, 0f);
        toggle.Label = Label(label, english, russian, BodySize, TextAlign.MiddleLeft);
        return toggle;
    }

    /// <summary>A dropdown filling <paramref name="rect"/>: the chosen option and a gold arrow; the list opens over the page.</summary>
    public static Dropdown Dropdown(GameEngine e, RectTransform rect)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Roundness = Roundness;
        var dropdown = rect.SceneObject.AddComponent<Engine.Dropdown>();
        dropdown.Colors = ButtonLook;
        var caption = Fill(e, rect.Transform, "Caption", 28f, 0f, 80f, 0f);
        dropdown.CaptionText = Text(caption, BodySize, TextAlign.MiddleLeft);
        dropdown.Label = dropdown.CaptionText;
        var arrow = Slot(e, rect.Transform, "Arrow", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(48f, 48f));
        Text(arrow, 30f, TextAlign.MiddleCenter, Gold).Text = "▼";
        dropdown.ListColor = new ColorRgba(0.07f, 0.08f, 0.11f, 0.99f);
        dropdown.ItemColors = ButtonLook;
        dropdown.ChosenTextColor = Gold;
        dropdown.ItemHeight = 72f;
        dropdown.ItemFontSize = BodySize;
        return dropdown;
    }

    /// <summary>A scroll area filling <paramref name="rect"/>; put rows into the returned content (set its height with <see cref="Column"/>).</summary>
    public static ScrollView ScrollArea(GameEngine e, RectTransform rect, out RectTransform content)
    {
        var hit = rect.SceneObject.AddComponent<UIImage>();
        hit.Color = ColorRgba.Clear;
        var scroll = rect.SceneObject.AddComponent<ScrollView>();
        var obj = e.CreateObject("Content", rect.Transform);
        content = obj.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        scroll.Content = content;
        return scroll;
    }

    // ------------------------------------------------------------------ pages

    /// <summary>A titled page of the menu: its root (shown and hidden as a whole), the content area and the Back button.</summary>
    public sealed class PagePanel
    {
        public required SceneObject Root { get; init; }
        public required UIText Title { get; init; }
        /// <summary>The area between the title and the Back button; fill it with <see cref="Column"/> rows or your own layout.</summary>
        public required RectTransform Content { get; init; }
        public required Button Back { get; init; }
        public required PageTransition Transition { get; init; }
    }

    /// <summary>
    /// A full-screen page with a centred panel (<paramref name="size"/>), a title, a content area and a Back button at
    /// its lower left that runs <paramref name="back"/>. The Back button takes the focus when the page opens unless
    /// the page's content sets <see cref="PageTransition.firstSelected"/>.
    /// </summary>
    public static PagePanel Page(GameEngine e, Transform parent, string name, string english, string russian, Action back, Vector2? size = null)
    {
        var root = Fill(e, parent, name);
        var transition = root.SceneObject.AddComponent<PageTransition>();
        var panelSize = size ?? new Vector2(1500f, 860f);
        var panel = Slot(e, root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), panelSize);
        Panel(panel);
        var title = Title(e, panel.Transform, english, russian);
        var content = Fill(e, panel.Transform, "Content", 60f, 140f, 60f, 160f);
        var backRect = Slot(e, panel.Transform, "Back", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 32f), new Vector2(300f, 84f));
        var backButton = Button(e, backRect, "◀  BACK", "◀  НАЗАД", back);
        transition.firstSelected = backButton;
        return new PagePanel { Root = root.SceneObject, Title = title, Content = content, Back = backButton, Transition = transition };
    }

    /// <summary>Rows stacked down from the top of a parent, each as wide as the parent minus the side margins.</summary>
    public sealed class Column
    {
        private readonly GameEngine engine;
        private readonly Transform parent;
        private readonly float margin;
        private float y;

        public Column(GameEngine engine, Transform parent, float top = 0f, float margin = 0f)
        {
            this.engine = engine;
            this.parent = parent;
            this.margin = margin;
            y = -top;
        }

        /// <summary>Height used so far.</summary>
        public float Height => -y;

        public void Gap(float h) => y -= h;

        public RectTransform Next(string name, float height, float gap = 18f)
        {
            var rect = Slot(engine, parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(0f, height));
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.SizeDelta = new Vector2(-2f * margin, height);
            y -= height + gap;
            return rect;
        }
    }
}
