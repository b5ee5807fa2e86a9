using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>Lets a button switch itself off once pressed.</summary>
public sealed class NonInteractable : Component
{
    public Button? thisButton;

    protected override void Start() => thisButton ??= GetComponent<Button>();

    /// <summary>Bound to the button's own click.</summary>
    public void DeactiveButton()
    {
        thisButton ??= GetComponent<Button>();
        if (thisButton != null) thisButton.Interactable = false;
    }
}
