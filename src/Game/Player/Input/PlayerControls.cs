using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The "PlayerControls" action collection (Content/PlayerControls.json): the "Controls" map with Movement and
/// Aim, and the control schemes "Gamepad" and "KBM". A thin wrapper that exposes the map and its actions by name.
/// </summary>
public sealed class PlayerControls : InputActionWrapper
{
    public const string FileName = "PlayerControls.json";
    /// <summary>What the player reads: a file without these falls back to the built-in definition.</summary>
    public static readonly string[] RequiredActions = { "Controls/Movement", "Controls/Aim" };

    private readonly ControlSchemeSlot gamepadScheme;
    private readonly ControlSchemeSlot kBMScheme;

    /// <summary>Builds the collection from its definition file (the built-in one when the file is damaged).</summary>
    public PlayerControls(GameEngine engine) : this(ActionDefinitions.Load(engine, FileName, RequiredActions)) { }

    /// <summary>Wraps a collection built elsewhere; names it lacks become actions that never fire (logged).</summary>
    public PlayerControls(InputActionAsset asset) : base(asset)
    {
        Controls = new ControlsActions(asset.RequireActionMap("Controls"));
        gamepadScheme = Scheme("Gamepad");
        kBMScheme = Scheme("KBM");
    }

    public ControlsActions Controls { get; }

    public InputControlScheme GamepadScheme => gamepadScheme.Scheme;

    public InputControlScheme KBMScheme => kBMScheme.Scheme;

    /// <summary>The "Controls" map.</summary>
    public sealed class ControlsActions : InputActionMapActions<IControlsActions>
    {
        internal ControlsActions(InputActionMap map) : base(map)
        {
            Movement = map.RequireAction("Movement");
            Aim = map.RequireAction("Aim");
        }

        public InputAction Movement { get; }
        public InputAction Aim { get; }

        /// <summary>Moves the started, performed and cancelled notifications of every action to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IControlsActions? instance)
        {
            var old = SwapCallbacks(instance);
            InputActionWrapper.Rewire(Movement, old == null ? null : old.OnMovement, instance == null ? null : instance.OnMovement);
            InputActionWrapper.Rewire(Aim, old == null ? null : old.OnAim, instance == null ? null : instance.OnAim);
        }
    }

    public interface IControlsActions
    {
        void OnMovement(InputAction.CallbackContext context);
        void OnAim(InputAction.CallbackContext context);
    }
}
