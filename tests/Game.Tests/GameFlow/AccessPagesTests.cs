/*
 * Opens the menu in a MenuWorld, goes through the options to a tab, and checks what the page shows
 * against what it stores. On the controls page, pressing a control makes the page wait; Capturing
 * names the action until an accepted input is bound or Escape cancels, and then reads
 * BindAction.Count. Keyboard and mouse bindings are stored under "Bind.KBM." keys and pad bindings
 * under "Bind.Pad." keys, each column apart from the other. Each test owns its world and disposes
 * it at the end.
 */
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Settings;

namespace TileArena.Game.Tests.GameFlow;

/// <summary>The Controls and Accessibility pages of the options, driven by keys, the pad and the mouse in the real menu.</summary>
public class AccessPagesTests
{
    /// <summary>
    /// Reaches the page as a player does, through the options button and then the tab. The caller
    /// receives the world along with the page and must dispose it.
    /// </summary>
    private static (MenuWorld W, ControlsPage Page) OpenControls(string? language = null)
    {
        var w = new MenuWorld(language);
        w.Open();
        w.Menu.OptionsButton.Press();
        w.T.Frames(1);
        var tab = w.E.Find("Controls")!.GetComponent<Button>()!;
        w.Click(tab);
        var page = w.E.FindObjectOfType<ControlsPage>()!;
        Assert.True(page.SceneObject.ActiveInHierarchy);
        return (w, page);
    }

    [Fact]
    public void A_key_pressed_after_choosing_a_control_is_bound_stored_and_shown()
    {
        var (w, page) = OpenControls();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the world when the test ends.
        using var _ = w;
        // Select only moves the focus; the Enter below is what presses the control.
        page.keyboardButtons[(int)BindAction.Reload]!.Select();
        w.Key(Key.Enter);                       // choose the reload control: the page waits
        Assert.Equal(BindAction.Reload, page.Capturing);
        w.Key(Key.Down);                        // the arrow is captured, the focus does not move
        // BindAction.Count is no real action: here it means the page is not waiting.
        Assert.Equal(BindAction.Count, page.Capturing);
        Assert.Equal("↓", page.keyboardTexts[(int)BindAction.Reload]!.Text);
        Assert.Equal("<Keyboard>/downArrow", w.E.Settings.GetString("Bind.KBM.Reload"));
        Assert.Same(page.keyboardButtons[(int)BindAction.Reload]!.SceneObject, w.E.UIEvents.Selected);
    }

    [Fact]
    public void Escape_cancels_the_wait_and_stays_on_the_page_and_a_taken_key_swaps()
    {
        var (w, page) = OpenControls();
        using var _ = w;
        page.keyboardButtons[(int)BindAction.MoveUp]!.Press();
        w.T.Frames(1);
        w.E.Input.SetMouseButton(MouseButton.Left, true); // the pointer's button: not for moving
        w.T.Frames(1);
        w.E.Input.SetMouseButton(MouseButton.Left, false);
        w.T.Frames(1);
        Assert.Equal(BindAction.MoveUp, page.Capturing);
        w.Key(Key.Escape);
        Assert.Equal(BindAction.Count, page.Capturing);
        Assert.True(page.SceneObject.ActiveInHierarchy);         // Escape did not leave the options
        Assert.True(w.Menu.Manager.optionsMenuHolder!.ActiveSelf);
        // Cancelling writes nothing, so there is still no stored key for this action.
        Assert.False(w.E.Settings.HasKey("Bind.KBM.MoveUp"));

        page.keyboardButtons[(int)BindAction.MoveUp]!.Press();
        w.T.Frames(1);
        // Taking D from "move right" gives that action the W that "move up" had, so neither is
        // left without a key. The status line names the action that changed along with it.
        w.Key(Key.D);                                           // "move right" had D
        Assert.Equal("D", page.keyboardTexts[(int)BindAction.MoveUp]!.Text);
        Assert.Equal("W", page.keyboardTexts[(int)BindAction.MoveRight]!.Text);
        Assert.Contains("Move right", page.status!.Text, StringComparison.Ordinal);

        w.Click(w.E.Find("Reset Keyboard")!.GetComponent<Button>()!);
        Assert.Equal("W", page.keyboardTexts[(int)BindAction.MoveUp]!.Text);
        // The reset writes the default out as a stored value instead of removing the key.
        Assert.Equal("<Keyboard>/w", w.E.Settings.GetString("Bind.KBM.MoveUp"));
    }

    [Fact]
    public void The_pad_binds_its_own_column_and_keyboard_fire_waits_for_mouse_aim()
    {
        var (w, page) = OpenControls("Rus");
        using var _ = w;
        // The keyboard column's fire control stays switched off until mouse aim is on, while the
        // pad's can be bound at any time.
        Assert.False(page.keyboardButtons[(int)BindAction.Fire]!.Interactable);
        page.padButtons[(int)BindAction.Fire]!.Press();
        w.T.Frames(1);
        w.Pad(GamepadButton.LeftShoulder);
        Assert.Equal("<Gamepad>/leftShoulder", w.E.Settings.GetString("Bind.Pad.Fire"));
        Assert.Equal("LB / L1", page.padTexts[(int)BindAction.Fire]!.Text);
        Assert.Equal("X / Квадрат", page.padTexts[(int)BindAction.Reload]!.Text); // names in the player's language
        Assert.Contains("«Огонь»", page.status!.Text, StringComparison.Ordinal);

        // The setting is written behind the page's back, so the page is hidden and shown again to
        // make it read the new value.
        w.E.Settings.SetInt(StoreKeys.MouseAim, 1);
        page.SceneObject.SetActive(false);
        page.SceneObject.SetActive(true);
        Assert.True(page.keyboardButtons[(int)BindAction.Fire]!.Interactable);
        Assert.Equal("Левая кнопка мыши", page.keyboardTexts[(int)BindAction.Fire]!.Text);
    }

    [Fact]
    public void The_gamepad_page_names_the_bound_buttons()
    {
        var (w, page) = OpenControls();
        using var _ = w;
        // Binds directly, without the waiting step. Reload moves from X to Y, so the gamepad page
        // opened next must name Y and no longer mention X.
        page.Apply(BindAction.Reload, BoundControl.Of(GamepadButton.North));
        w.Click(w.Menu.GamepadTab);
        w.T.Frames(1);
        var texts = MenuWorld.Texts(w.Menu.Manager.GamepadPage!);
        Assert.Contains("Y / Triangle", texts);
        Assert.DoesNotContain("X / Square", texts);
    }

    [Fact]
    public void The_accessibility_page_stores_its_choices_and_text_size_applies_at_once()
    {
        using var w = new MenuWorld();
        w.Open();
        w.Menu.OptionsButton.Press();
        w.T.Frames(1);
        w.Click(w.E.Find("Accessibility")!.GetComponent<Button>()!);
        var page = w.E.FindObjectOfType<AccessibilityPage>()!;
        Assert.True(page.SceneObject.ActiveInHierarchy);
        // The two pages share a parent, and showing one must hide the other.
        Assert.False(page.Transform.Parent!.Find("Controls Settings")!.SceneObject.ActiveInHierarchy);

        w.Click(page.paletteButtons[(int)PaletteKind.Tritanopia]);
        Assert.Equal(3, w.E.Settings.GetInt(StoreKeys.ColourPalette));
        Assert.Equal(ColourPalette.Signal(PaletteKind.Tritanopia, PaletteRole.Heart), page.swatches[(int)PaletteRole.Heart].Color);
        w.Click(page.sizeButtons[2]);
        // The third size is stored as the percentage 150 and reaches the renderer as the factor
        // 1.5 without a restart.
        Assert.Equal(150, w.E.Settings.GetInt(StoreKeys.TextSize));
        Assert.Equal(1.5f, w.E.Render.TextScale);
        // Both options begin switched off, so one toggle each turns them on.
        page.ToggleFire();
        page.ToggleRepeat();
        Assert.True(FireOptions.IsToggle(w.E));
        Assert.True(FireOptions.RepeatsSingleShots(w.E));
        Assert.True(page.toggleFireCheck!.ActiveSelf);

        // Another tab hides the page again.
        w.Click(w.Menu.GeneralTab);
        Assert.False(page.SceneObject.ActiveInHierarchy);
    }
}
