using System.Collections;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The "NewControls" action collection (Content/NewControls.json): the "Gamepad" map with JoyLeft, JoyRight,
/// Menu, Reload and Shot. A thin wrapper that exposes the map and its actions by name.
/// </summary>
public sealed class NewControls : IEnumerable<InputAction>, IDisposable
{
    public const string FileName = "NewControls.json";

    private readonly InputActionMap gamepad;
    private readonly InputAction gamepadJoyLeft;
    private readonly InputAction gamepadJoyRight;
    private readonly InputAction gamepadMenu;
    private readonly InputAction gamepadReload;
    private readonly InputAction gamepadShot;
    private IGamepadActions? gamepadActionsCallbackInterface;
    private int newcontrolschemeSchemeIndex = -1; // -1 not asked yet, -2 not in the collection
    private InputControlScheme? missingNewcontrolscheme;

    /// <summary>Builds the collection from its definition file.</summary>
    public NewControls(GameEngine engine) : this(ActionDefinitions.Load(engine, FileName)) { }

    /// <summary>Wraps a collection built elsewhere; names it lacks become actions that never fire (logged).</summary>
    public NewControls(InputActionAsset asset)
    {
        this.asset = asset;
        gamepad = asset.RequireActionMap("Gamepad");
        gamepadJoyLeft = gamepad.RequireAction("JoyLeft");
        gamepadJoyRight = gamepad.RequireAction("JoyRight");
        gamepadMenu = gamepad.RequireAction("Menu");
        gamepadReload = gamepad.RequireAction("Reload");
        gamepadShot = gamepad.RequireAction("Shot");
    }

    public InputActionAsset asset { get; }

    public void Dispose() => asset.Dispose();

    public string? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public InputDevices? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public GamepadActions Gamepad => new(this);

    public InputControlScheme NewcontrolschemeScheme
    {
        get
        {
            if (newcontrolschemeSchemeIndex == -1)
            {
                int found = asset.FindControlSchemeIndex("New control scheme");
                newcontrolschemeSchemeIndex = found >= 0 ? found : -2;
            }
            if (newcontrolschemeSchemeIndex >= 0) return asset.ControlSchemes[newcontrolschemeSchemeIndex];
            return missingNewcontrolscheme ??= ActionDefinitions.MissingScheme(asset, "New control scheme");
        }
    }

    internal int NewcontrolschemeSchemeIndexForTests => newcontrolschemeSchemeIndex;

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
            if (old != null)
            {
                JoyLeft.Started -= old.OnJoyLeft; JoyLeft.Performed -= old.OnJoyLeft; JoyLeft.Canceled -= old.OnJoyLeft;
                JoyRight.Started -= old.OnJoyRight; JoyRight.Performed -= old.OnJoyRight; JoyRight.Canceled -= old.OnJoyRight;
                Menu.Started -= old.OnMenu; Menu.Performed -= old.OnMenu; Menu.Canceled -= old.OnMenu;
                Reload.Started -= old.OnReload; Reload.Performed -= old.OnReload; Reload.Canceled -= old.OnReload;
                Shot.Started -= old.OnShot; Shot.Performed -= old.OnShot; Shot.Canceled -= old.OnShot;
            }
            wrapper.gamepadActionsCallbackInterface = instance;
            if (instance != null)
            {
                JoyLeft.Started += instance.OnJoyLeft; JoyLeft.Performed += instance.OnJoyLeft; JoyLeft.Canceled += instance.OnJoyLeft;
                JoyRight.Started += instance.OnJoyRight; JoyRight.Performed += instance.OnJoyRight; JoyRight.Canceled += instance.OnJoyRight;
                Menu.Started += instance.OnMenu; Menu.Performed += instance.OnMenu; Menu.Canceled += instance.OnMenu;
                Reload.Started += instance.OnReload; Reload.Performed += instance.OnReload; Reload.Canceled += instance.OnReload;
                Shot.Started += instance.OnShot; Shot.Performed += instance.OnShot; Shot.Canceled += instance.OnShot;
            }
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
