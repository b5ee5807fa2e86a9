using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The "NewControls" action collection (Content/NewControls.json): the "Gamepad" map with JoyLeft, JoyRight,
/// Menu, Reload and Shot. A thin wrapper that exposes the map and its actions by name.
/// </summary>
public sealed class NewControls : InputActionWrapper
{
    public const string FileName = "NewControls.json";
    /// <summary>What the player reads: a file without these falls back to the built-in definition.</summary>
    public static readonly string[] RequiredActions = { "Gamepad/JoyLeft", "Gamepad/JoyRight", "Gamepad/Menu", "Gamepad/Reload", "Gamepad/Shot" };

    private readonly InputActionMap gamepad;
    private readonly InputAction gamepadJoyLeft;
    private readonly InputAction gamepadJoyRight;
    private readonly InputAction gamepadMenu;
    private readonly InputAction gamepadReload;
    private readonly InputAction gamepadShot;
    private readonly ControlSchemeSlot newcontrolschemeScheme;
    private IGamepadActions? gamepadActionsCallbackInterface;

    /// <summary>Builds the collection from its definition file (the built-in one when the file is damaged).</summary>
    public NewControls(GameEngine engine) : this(ActionDefinitions.Load(engine, FileName, RequiredActions)) { }

    /// <summary>Wraps a collection built elsewhere; names it lacks become actions that never fire (logged).</summary>
    public NewControls(InputActionAsset asset) : base(asset)
    {
        gamepad = asset.RequireActionMap("Gamepad");
        gamepadJoyLeft = gamepad.RequireAction("JoyLeft");
        gamepadJoyRight = gamepad.RequireAction("JoyRight");
        gamepadMenu = gamepad.RequireAction("Menu");
        gamepadReload = gamepad.RequireAction("Reload");
        gamepadShot = gamepad.RequireAction("Shot");
        newcontrolschemeScheme = Scheme("New control scheme");
    }

    public GamepadActions Gamepad => new(this);

    public InputControlScheme NewcontrolschemeScheme => newcontrolschemeScheme.Scheme;

    /// <summary>The "Gamepad" map.</summary>
    public readonly struct GamepadActions
    {
        private readonly NewControls wrapper;

        public GamepadActions(NewControls wrapper) { this.wrapper = wrapper; }

        public InputAction JoyLeft => wrapper.gamepadJoyLeft;
        public InputAction JoyRight => wrapper.gamepadJoyRight;
        public InputAction Menu => wrapper.gamepadMenu;
        public InputAction Reload => wrapper.gamepadReload;
        public InputAction Shot => wrapper.gamepadShot;

        public InputActionMap Get() => wrapper.gamepad;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(GamepadActions set) => set.Get();

        /// <summary>Moves the started, performed and cancelled notifications of every action to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGamepadActions? instance)
        {
            var old = wrapper.gamepadActionsCallbackInterface;
            wrapper.gamepadActionsCallbackInterface = instance;
            Rewire(JoyLeft, old == null ? null : old.OnJoyLeft, instance == null ? null : instance.OnJoyLeft);
            Rewire(JoyRight, old == null ? null : old.OnJoyRight, instance == null ? null : instance.OnJoyRight);
            Rewire(Menu, old == null ? null : old.OnMenu, instance == null ? null : instance.OnMenu);
            Rewire(Reload, old == null ? null : old.OnReload, instance == null ? null : instance.OnReload);
            Rewire(Shot, old == null ? null : old.OnShot, instance == null ? null : instance.OnShot);
        }
    }

    public interface IGamepadActions
    {
        void OnJoyLeft(InputAction.CallbackContext context);
        void OnJoyRight(InputAction.CallbackContext context);
        void OnMenu(InputAction.CallbackContext context);
        void OnReload(InputAction.CallbackContext context);
        void OnShot(InputAction.CallbackContext context);
    }
}
