using System.Collections;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// The "PlayerControls" action collection (Content/PlayerControls.json): the "Controls" map with Movement and
/// Aim, and the control schemes "Gamepad" and "KBM". A thin wrapper that exposes the map and its actions by name.
/// </summary>
public sealed class PlayerControls : IEnumerable<InputAction>, IDisposable
{
    public const string FileName = "PlayerControls.json";

    private readonly InputActionMap controls;
    private readonly InputAction controlsMovement;
    private readonly InputAction controlsAim;
    private IControlsActions? controlsActionsCallbackInterface;
    private int gamepadSchemeIndex = -1; // -1 not asked yet, -2 not in the collection
    private int kBMSchemeIndex = -1;
    private InputControlScheme? missingGamepad, missingKBM;

    /// <summary>Builds the collection from its definition file.</summary>
    public PlayerControls(GameEngine engine) : this(ActionDefinitions.Load(engine, FileName)) { }

    /// <summary>Wraps a collection built elsewhere; names it lacks become actions that never fire (logged).</summary>
    public PlayerControls(InputActionAsset asset)
    {
        this.asset = asset;
        controls = asset.RequireActionMap("Controls");
        controlsMovement = controls.RequireAction("Movement");
        controlsAim = controls.RequireAction("Aim");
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

    public ControlsActions Controls => new(this);

    public InputControlScheme GamepadScheme
    {
        get
        {
            if (gamepadSchemeIndex == -1)
            {
                int found = asset.FindControlSchemeIndex("Gamepad");
                gamepadSchemeIndex = found >= 0 ? found : -2;
            }
            if (gamepadSchemeIndex >= 0) return asset.ControlSchemes[gamepadSchemeIndex];
            return missingGamepad ??= ActionDefinitions.MissingScheme(asset, "Gamepad");
        }
    }

    public InputControlScheme KBMScheme
    {
        get
        {
            if (kBMSchemeIndex == -1)
            {
                int found = asset.FindControlSchemeIndex("KBM");
                kBMSchemeIndex = found >= 0 ? found : -2;
            }
            if (kBMSchemeIndex >= 0) return asset.ControlSchemes[kBMSchemeIndex];
            return missingKBM ??= ActionDefinitions.MissingScheme(asset, "KBM");
        }
    }

    internal (int Gamepad, int KBM) SchemeIndicesForTests => (gamepadSchemeIndex, kBMSchemeIndex);

    /// <summary>The "Controls" map.</summary>
    public readonly struct ControlsActions
    {
        private readonly PlayerControls wrapper;

        public ControlsActions(PlayerControls wrapper) { this.wrapper = wrapper; }

        public InputAction Movement => wrapper.controlsMovement;
        public InputAction Aim => wrapper.controlsAim;

        public InputActionMap Get() => wrapper.controls;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(ControlsActions set) => set.Get();

        /// <summary>Moves the started, performed and cancelled notifications of every action to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IControlsActions? instance)
        {
            var old = wrapper.controlsActionsCallbackInterface;
            if (old != null)
            {
                Movement.Started -= old.OnMovement; Movement.Performed -= old.OnMovement; Movement.Canceled -= old.OnMovement;
                Aim.Started -= old.OnAim; Aim.Performed -= old.OnAim; Aim.Canceled -= old.OnAim;
            }
            wrapper.controlsActionsCallbackInterface = instance;
            if (instance != null)
            {
                Movement.Started += instance.OnMovement; Movement.Performed += instance.OnMovement; Movement.Canceled += instance.OnMovement;
                Aim.Started += instance.OnAim; Aim.Performed += instance.OnAim; Aim.Canceled += instance.OnAim;
            }
        }
    }

    public interface IControlsActions
    {
        void OnMovement(InputAction.CallbackContext context);
        void OnAim(InputAction.CallbackContext context);
    }
}
