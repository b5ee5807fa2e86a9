using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Settings;

/// <summary>
/// A label naming the control the player bound to an action (the gamepad page's list of what each button does),
/// read again each time the label is shown, so a change on the controls page shows at once.
/// </summary>
public sealed class BoundControlLabel : Component
{
    public BindAction action;
    public bool gamepad;

    protected override void OnEnable()
    {
        var text = GetComponent<UIText>();
        if (text == null) return;
        bool russian = Lang.IsRussian(Settings);
        string name = KeyBindings.Load(Settings, Log).Get(action, gamepad).DisplayName(russian);
        text.Text = name;
        // A static label writes its own texts before its first frame: they name the bound control too.
        if (GetComponent<itemLan>() is { } lan)
        {
            lan.TextEng = name;
            lan.TextRus = name;
        }
    }
}
