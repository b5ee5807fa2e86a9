using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The slow-motion frequency slider: whole values 1 to 8 stored under "SlowMoValue". A kill starts slow motion with
/// probability 1 / (2 × value), so higher values mean less slow motion, and the top value, 8, switches it off
/// (the value text reads "off"). Absent, the slider shows 3 without writing it.
/// </summary>
public sealed class SlowMotionSetting : Component
{
    public const int DefaultValue = 3;
    public const int MinValue = 1;
    public const int MaxValue = ScoreKeeper.SlowMotionOff;

    public Slider? _randomSliders;
    /// <summary>Shows the value beside the slider ("off" at the top).</summary>
    public UIText? _valueText;
    public int _spawnTimerValueInt;

    private Action<float>? onChanged;
    private bool russian;

    protected override void OnDestroy()
    {
        if (onChanged != null) _randomSliders?.OnValueChanged.RemoveListener(onChanged);
    }

    protected override void Start()
    {
        russian = Lang.IsRussian(Settings);
        _spawnTimerValueInt = ReadStored(Engine);
        _randomSliders?.SetValueWithoutNotify(_spawnTimerValueInt);
        onChanged ??= SetRandomValueToSlMo;
        _randomSliders?.OnValueChanged.AddListener(onChanged);
        ShowValue();
    }

    /// <summary>The stored value, or 3 when absent; a stored value outside 1 to 8 gets one log line and 3.</summary>
    public static int ReadStored(GameEngine engine)
    {
        if (!engine.Settings.HasKey(StoreKeys.SlowMoValue)) return DefaultValue;
        int v = engine.Settings.GetInt(StoreKeys.SlowMoValue);
        if (v is >= MinValue and <= MaxValue) return v;
        BadStoredValue.Report(engine, StoreKeys.SlowMoValue, $"Settings: stored slow-motion value {v} is not {MinValue} to {MaxValue}; using {DefaultValue}.");
        return DefaultValue;
    }

    /// <summary>Slider change handler.</summary>
    public void SetRandomValueToSlMo(float spawnTimerValueFlo)
    {
        if (!float.IsFinite(spawnTimerValueFlo)) return;
        int value = (int)MathF.Round(spawnTimerValueFlo, MidpointRounding.ToEven);
        _spawnTimerValueInt = value;
        Settings.SetInt(StoreKeys.SlowMoValue, value);
        Log.Info(value.ToString(CultureInfo.InvariantCulture));
        ShowValue();
    }

    private void ShowValue()
    {
        if (_valueText == null) return;
        _valueText.Text = _spawnTimerValueInt == MaxValue
            ? Lang.Pick(russian, "off", "выкл")
            : _spawnTimerValueInt.ToString(CultureInfo.InvariantCulture);
    }
}
