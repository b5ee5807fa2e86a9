/*
 * Value changes and list display are kept apart here: all changes to the chosen index pass through
 * Set, which clamps it and refreshes the caption, while Show and Hide open and close the list.
 * Changing the options only marks the list dirty, and the next Show calls Build to recreate it. A
 * click on a row goes through Choose, which hides the list and then sets Value. The list and a
 * full-canvas blocker sit under the canvas rather than under the dropdown, so disabling and
 * destroying have to deal with them explicitly.
 */
using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A closed box showing the chosen option (<see cref="CaptionText"/>); a click or "Submit" opens the option list over
/// the page, below the box (above it when there is no room below). Choosing an option closes the list, sets
/// <see cref="Value"/> and runs <see cref="OnValueChanged"/>; a click outside the list or "Cancel" closes it unchanged.
/// While the list is open the keyboard and pad focus stays among its options. The list is built from the look
/// settings below the first time it opens and rebuilt when the options change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    private readonly List<string> options = new(8);
    /// <summary>
    /// Row buttons, index for index with options once Build has run; after an option change they
    /// still match the old options until the next Build.
    /// </summary>
    private readonly List<Button> items = new(8);
    private int value;
    /// <summary>
    /// Build creates this and the list; between openings both are kept inactive and reused.
    /// </summary>
    private SceneObject? blocker;
    private SceneObject? list;
    private bool listDirty = true;

    public UIValueEvent<int> OnValueChanged { get; } = new();
    public UIText? CaptionText { get; set; }

    // ---- look of the open list ----
    public ColorRgba ListColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.98f);
    public SelectableColors ItemColors { get; set; } = new(
        new ColorRgba(0.16f, 0.17f, 0.2f), new ColorRgba(0.24f, 0.26f, 0.3f), new ColorRgba(0.3f, 0.32f, 0.36f),
        new ColorRgba(0.22f, 0.24f, 0.28f), new ColorRgba(0.12f, 0.12f, 0.14f), ColorRgba.White, ColorRgba.Gray);
    /// <summary>Colour of the chosen option's text.</summary>
    public ColorRgba ChosenTextColor { get; set; } = new(1f, 0.8f, 0.3f);
    /// <summary>
    /// Distance from one row's top to the next. Build places the rows by it and Show derives the
    /// list's height from it.
    /// </summary>
    public float ItemHeight { get; set; } = 64f;
    public float ItemFontSize { get; set; } = 32f;
    public float ListPadding { get; set; } = 8f;
    public float ItemRoundness { get; set; } = 0.2f;

    public IReadOnlyList<string> Options => options;
    /// <summary>
    /// A closed list still exists, so its active state has to be tested as well.
    /// </summary>
    public bool IsOpen => list != null && list.ActiveSelf;

    public void ClearOptions()
    {
        options.Clear();
        listDirty = true;
        Set(0, notify: false);
    }

    public void AddOptions(IEnumerable<string> names)
    {
        foreach (var n in names) options.Add(n ?? "");
        listDirty = true;
        // Keeps the current choice; the call is needed for the caption, which was empty if these
        // are the first options.
        Set(value, notify: false);
    }

    /// <summary>The chosen index; setting it clamps to the options and runs the callbacks when it changed.</summary>
    public int Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // With no options the index rests at 0, because Math.Clamp throws when its maximum (-1
        // here) is below its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshCaption();
        if (changed && notify && SceneObject != null) OnValueChanged.Invoke(v, Log);
    }

    private void RefreshCaption()
    {
        if (CaptionText != null) CaptionText.Text = options.Count > 0 ? options[value] : "";
        // Loops over the built rows, not the options, since their counts may differ while the list
        // is dirty.
        for (int i = 0; i < items.Count; i++)
        {
            var label = items[i].GetComponentInChildren<UIText>();
            if (label != null) label.Color = i == value ? ChosenTextColor : ItemColors.LabelNormal;
        }
    }

    public void Show()
    {
        if (!IsActiveAndEnabled || !Interactable || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        var rt = GetComponent<RectTransform>();
        if (canvas == null || rt == null) return;
        if (listDirty || list == null || list.IsDestroyed) Build(canvas);
        // Draw over everything else on the canvas.
        blocker!.Transform.SetAsLastSibling();
        // The list must come after the blocker, or the blocker would cover the options and take
        // their clicks.
        list!.Transform.SetAsLastSibling();

        var size = canvas.SizeFor(Engine.Render.ScreenWidth, Engine.Render.ScreenHeight);
        var box = rt.GetCanvasRect(size);
        float height = options.Count * ItemHeight + 2f * ListPadding;
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.SizeDelta = new Vector2(box.Width, height);
        float below = box.Y - 6f;
        // Y counts upwards and this sets the list's top edge. It opens below if it fits there or
        // if there is at least as much room below as above; Max and Min then keep it on the
        // canvas. With five 64-unit rows and padding 8 the height is 336; for a box at Y 200, 60
        // high, on a 1080 canvas, below is 194, too little, and 820 is free above, so the top goes
        // to 602 and the bottom to 266, 6 above the box.
        lrt.AnchoredPosition = below - height >= 0f || below >= size.Y - box.Y - box.Height
            ? new Vector2(box.X, MathF.Max(height, below))
            : new Vector2(box.X, MathF.Min(size.Y, box.Y + box.Height + 6f + height));
        blocker.SetActive(true);
        list.SetActive(true);
        RefreshCaption();
        Engine.UIEvents.BeginModal(this, list);
        items[value].Select();
    }

    public void Hide()
    {
        // Makes repeated calls harmless, so EndModal runs only for a list that was open.
        if (list == null || !list.ActiveSelf) return;
        list.SetActive(false);
        blocker?.SetActive(false);
        Engine.UIEvents.EndModal(this);
        if (IsActiveAndEnabled) Select();
    }

    private void Choose(int index)
    {
        // Closing first means OnValueChanged listeners run with the modal ended and the focus
        // already handed back, so whatever they select or open is not undone by Hide.
        Hide();
        Value = index;
    }

    protected internal override bool OnCancel()
    {
        if (!IsOpen) return false;
        Hide();
        return true;
    }

    private void Build(Canvas canvas)
    {
        if (list != null && !list.IsDestroyed) Engine.DestroyImmediate(list);
        if (blocker != null && !blocker.IsDestroyed) Engine.DestroyImmediate(blocker);
        items.Clear();

        blocker = Engine.CreateObject(Name + " Blocker", canvas.Transform);
        blocker.AddComponent<RectTransform>().Stretch();
        // Invisible, but it gives the blocker's button an image to catch clicks outside the list.
        blocker.AddComponent<UIImage>().Color = ColorRgba.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        list = Engine.CreateObject(Name + " List", canvas.Transform);
        var lrt = list.AddComponent<RectTransform>();
        lrt.Anchor(0f, 0f);
        // Anchored to the canvas's bottom left with the pivot at the list's own top left, which is
        // what the position computed in Show relies on.
        lrt.Pivot = new Vector2(0f, 1f);
        var bg = list.AddComponent<UIImage>();
        bg.Color = ListColor;
        bg.Roundness = 0.04f;
        for (int i = 0; i < options.Count; i++)
        {
            var item = Engine.CreateObject("Option " + i, list.Transform);
            var irt = item.AddComponent<RectTransform>();
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(-2f * ListPadding, ItemHeight - 4f);
            // Rows hang from the list's top edge, each centred in its slot with 2 units free above
            // and below: row 1 with the default sizes starts at -74 and is 60 high, inside the
            // slot from -72 to -136.
            irt.AnchoredPosition = new Vector2(0f, -ListPadding - i * ItemHeight - 2f);
            var img = item.AddComponent<UIImage>();
            img.Roundness = ItemRoundness;
            var textObj = Engine.CreateObject("Text", item.Transform);
            textObj.AddComponent<RectTransform>().Stretch(20f, 0f, 20f, 0f);
            var text = textObj.AddComponent<UIText>();
            text.Text = options[i];
            text.FontSize = ItemFontSize;
            text.Alignment = TextAlign.MiddleLeft;
            text.Outline = false;
            var button = item.AddComponent<Button>();
            button.Colors = ItemColors; // the item texts keep their own colours: the chosen one stands out
            // Each handler needs its own copy, as the lambdas would share the loop variable: with
            // three options every row would call Choose(3).
            int index = i;
            button.OnClick.AddListener(() => Choose(index));
            items.Add(button);
        }
        list.SetActive(false);
        blocker.SetActive(false);
        listDirty = false;
    }

    public void OnPointerDown(PointerEventData eventData) { IsPressed = Interactable; ApplyLook(); }
    public void OnPointerUp(PointerEventData eventData) { IsPressed = false; ApplyLook(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        NotifyActivated();
        Show();
    }

    public void OnSubmit()
    {
        if (!Interactable) return;
        NotifyActivated();
        Show();
    }

    protected internal override void OnDisable()
    {
        // The list is not a child of this object, so it would stay on screen if not hidden here.
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (list != null && !list.IsDestroyed) Engine.Destroy(list);
        if (blocker != null && !blocker.IsDestroyed) Engine.Destroy(blocker);
    }
}
