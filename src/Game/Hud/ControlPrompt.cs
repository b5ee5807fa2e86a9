using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Settings;

namespace TileArena.Game.Hud;

/// <summary>
/// A short line at the foot of the play screen naming the player's own controls for reload, pause and the menu,
/// for the device used last: the keyboard's (and the mouse's) or the gamepad's. It is written again only when the
/// device changes; on a touch screen it hides.
/// </summary>
public sealed class ControlPrompt : Component
{
    public UIText? text;

    private KeyBindings bindings = KeyBindings.Defaults();
    private bool russian;
    private int shown = -1; // 0 keyboard and mouse, 1 gamepad, 2 touch

    /// <summary>What the prompt shows now: 0 keyboard and mouse, 1 gamepad, 2 nothing (touch).</summary>
    public int Shown => shown;

    protected override void Start()
    {
        russian = Lang.IsRussian(Settings);
        bindings = KeyBindings.Load(Settings, Log);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var device = Input.LastUsedDevice;
        int want = device switch
        {
            InputDevice.Gamepad => 1,
            InputDevice.Touchscreen => 2,
            _ => 0,
        };
        if (want == shown || text == null) return;
        shown = want;
        if (want == 2)
        {
            text.Text = "";
            return;
        }
        bool pad = want == 1;
        string reload = bindings.Get(BindAction.Reload, pad).DisplayName(russian);
        string pause = bindings.Get(BindAction.Pause, pad).DisplayName(russian);
        string menu = bindings.Get(BindAction.Menu, pad).DisplayName(russian);
        text.Text = Lang.Pick(russian,
            $"{reload}  reload   ·   {pause}  pause   ·   {menu}  menu",
            $"{reload}  перезарядка   ·   {pause}  пауза   ·   {menu}  меню");
    }
}
