using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The gamepad aim sensitivity slider: whole steps stored under "GamepadSensitive" and shown as ten times the step
/// in percent (7 reads "70%"). Absent, the slider shows 7 without writing it; the player turns the stored step
/// into its turning speed (100 × step degrees per second) when a play scene starts.
/// </summary>
public sealed class StickSensitiveSetting : Component
{
    public const int DefaultValue = 7;
    public const int MinValue = 1;
    public const int MaxValue = 10;

    public Slider? _stickSliders;
    public UIText? _sensitiveValueText;
    public int _stickSensitiveValue;

    private Action<float>? onChanged;

    protected override void OnDestroy()
    {
        if (onChanged != null) _stickSliders?.OnValueChanged.RemoveListener(onChanged);
    }

    protected override void Start()
    {
        _stickSensitiveValue = ReadStored(Engine);
        _stickSliders?.SetValueWithoutNotify(_stickSensitiveValue);
        onChanged ??= SetRandomValueToGamepad;
        _stickSliders?.OnValueChanged.AddListener(onChanged);
        ShowValue();
    }

    /// <summary>The stored step, or 7 when absent; a stored value outside 1 to 10 gets one log line and 7.</summary>
    public static int ReadStored(GameEngine engine)
    {
        if (!engine.Settings.HasKey(StoreKeys.GamepadSensitive)) return DefaultValue;
        int v = engine.Settings.GetInt(StoreKeys.GamepadSensitive);
        if (v is >= MinValue and <= MaxValue) return v;
        BadStoredValue.Report(engine, StoreKeys.GamepadSensitive, $"Settings: stored sensitivity {v} is not {MinValue} to {MaxValue}; using {DefaultValue}.");
        return DefaultValue;
    }

    /// <summary>Slider change handler.</summary>
    public void SetRandomValueToGamepad(float stickSensitiveValue)
    {
        if (!float.IsFinite(stickSensitiveValue)) return;
        int value = (int)MathF.Round(stickSensitiveValue, MidpointRounding.ToEven);
        _stickSensitiveValue = value;
        Settings.SetInt(StoreKeys.GamepadSensitive, value);
        ShowValue();
    }

    private void ShowValue()
    {
        if (_sensitiveValueText != null)
            _sensitiveValueText.Text = (_stickSensitiveValue * 10).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
