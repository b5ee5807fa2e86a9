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

    private readonly ControlSchemeSlot newcontrolschemeScheme;

    /// <summary>Builds the collection from its definition file (the built-in one when the file is damaged).</summary>
    public NewControls(GameEngine engine) : this(ActionDefinitions.Load(engine, FileName, RequiredActions)) { }

    /// <summary>Wraps a collection built elsewhere; names it lacks become actions that never fire (logged).</summary>
    public NewControls(InputActionAsset asset) : base(asset)
    {
        Gamepad = new GamepadActions(asset.RequireActionMap("Gamepad"));
        newcontrolschemeScheme = Scheme("New control scheme");
    }

    public GamepadActions Gamepad { get; }

    public InputControlScheme NewcontrolschemeScheme => newcontrolschemeScheme.Scheme;

    /// <summary>The "Gamepad" map.</summary>
    public sealed class GamepadActions : InputActionMapActions<IGamepadActions>
    {
        internal GamepadActions(InputActionMap map) : base(map)
        {
            JoyLeft = map.RequireAction("JoyLeft");
            JoyRight = map.RequireAction("JoyRight");
            Menu = map.RequireAction("Menu");
            Reload = map.RequireAction("Reload");
            Shot = map.RequireAction("Shot");
        }

        public InputAction JoyLeft { get; }
        public InputAction JoyRight { get; }
        public InputAction Menu { get; }
        public InputAction Reload { get; }
        public InputAction Shot { get; }

        /// <summary>Moves the started, performed and cancelled notifications of every action to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGamepadActions? instance)
        {
            var old = SwapCallbacks(instance);
            InputActionWrapper.Rewire(JoyLeft, old == null ? null : old.OnJoyLeft, instance == null ? null : instance.OnJoyLeft);
            InputActionWrapper.Rewire(JoyRight, old == null ? null : old.OnJoyRight, instance == null ? null : instance.OnJoyRight);
            InputActionWrapper.Rewire(Menu, old == null ? null : old.OnMenu, instance == null ? null : instance.OnMenu);
            InputActionWrapper.Rewire(Reload, old == null ? null : old.OnReload, instance == null ? null : instance.OnReload);
            InputActionWrapper.Rewire(Shot, old == null ? null : old.OnShot, instance == null ? null : instance.OnShot);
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
