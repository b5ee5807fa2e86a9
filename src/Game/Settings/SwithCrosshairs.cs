using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The crosshair glyph: fourteen operations choose a glyph, show it and store its index under "Aim". On the
/// in-game crosshair the same component shows the stored glyph as a play scene starts; a stored index outside
/// 0 to 13 leaves the crosshair's own text.
/// The glyph buttons are <see cref="SelectedButton"/>, by glyph index. A choice closes the whole row until the menu
/// is opened again (or the crosshair advert opens it); a mark stands under the chosen glyph's button.
/// </summary>
public sealed class SwithCrosshairs : Component
{
    /// <summary>The crosshair whose text is the glyph (the in-game crosshair, or a preview).</summary>
    public Text3D? Cross;
    /// <summary>A flat preview of the glyph on a settings page.</summary>
    public UIText? CrossLabel;
    public Button?[] SelectedButton = Array.Empty<Button?>();
    /// <summary>A mark moved under the chosen glyph's button (same parent as the buttons).</summary>
    public RectTransform? chosenMarker;
    public int SetCross;

    protected override void Start()
    {
        SetCross = Protected.GetInt(StoreKeys.Aim);
        var glyph = CrosshairGlyphs.For(SetCross);
        if (glyph == null)
        {
            BadStoredValue.Report(Engine, StoreKeys.Aim, $"Settings: stored crosshair {SetCross} is not 0 to 13; the crosshair keeps its text.");
            return;
        }
        Show(glyph);
        MoveMarker(SetCross);
    }

    public void SelectAim1() => Select(0);
    public void SelectAim2() => Select(1);
    public void SelectAim3() => Select(2);
    public void SelectAim4() => Select(3);
    public void SelectAim5() => Select(4);
    public void SelectAim6() => Select(5);
    public void SelectAim7() => Select(6);
    public void SelectAim8() => Select(7);
    public void SelectAim9() => Select(8);
    public void SelectAim10() => Select(9);
    public void SelectAim11() => Select(10);
    public void SelectAim13() => Select(11);
    public void SelectAim14() => Select(12);
    public void SelectAim15() => Select(13);

    /// <summary>The operation names in glyph order (the numbering skips 12).</summary>
    public static readonly string[] OperationNames =
    {
        nameof(SelectAim1), nameof(SelectAim2), nameof(SelectAim3), nameof(SelectAim4), nameof(SelectAim5),
        nameof(SelectAim6), nameof(SelectAim7), nameof(SelectAim8), nameof(SelectAim9), nameof(SelectAim10),
        nameof(SelectAim11), nameof(SelectAim13), nameof(SelectAim14), nameof(SelectAim15),
    };

    private void Select(int index)
    {
        Show(CrosshairGlyphs.All[index]);
        SetCross = index;
        Protected.SetInt(StoreKeys.Aim, index);
        foreach (var button in SelectedButton)
            if (button != null) button.Interactable = false;
        MoveMarker(index);
    }

    private void Show(string glyph)
    {
        if (Cross != null) Cross.Text = glyph;
        if (CrossLabel != null) CrossLabel.Text = glyph;
    }

    private void MoveMarker(int index)
    {
        if (chosenMarker == null || (uint)index >= (uint)SelectedButton.Length) return;
        var button = SelectedButton[index]?.GetComponent<RectTransform>();
        if (button != null) chosenMarker.AnchoredPosition = new Vector2(button.AnchoredPosition.X, chosenMarker.AnchoredPosition.Y);
    }
}
