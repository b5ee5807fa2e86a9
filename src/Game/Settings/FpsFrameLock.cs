using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The frame-rate cap of the graphics page: 30, 60, 90 or 120 frames per second, stored under "SaveFrameRate"
/// (1 to 4). Choosing a cap switches vertical sync off; the marker moves under the chosen option. The stored cap
/// is applied again whenever the page starts (and by <see cref="DisplaySettings"/> when the game starts).
/// </summary>
public sealed class FpsFrameLock : Component
{
    /// <summary>Frames per second of the options 1 to 4.</summary>
    public static readonly int[] Rates = { 30, 60, 90, 120 };

    /// <summary>
    /// Marker x of each option in our page layout (canvas units from the centre of the options row), for the
    /// normal and the small screen (at most 800 × 480). The page's canvas scales the option row and the marker
    /// together, so both layouts use the same numbers and the marker stays under its option at every window size.
    /// </summary>
    public static readonly float[] MarkerX = { -195f, -65f, 65f, 195f };
    public static readonly float[] MarkerXSmall = { -195f, -65f, 65f, 195f };

    /// <summary>Chosen cap: 0 none, 1 = 30, 2 = 60, 3 = 90, 4 = 120.</summary>
    public int _saveFrameRate;
    /// <summary>The marker moved under the chosen option.</summary>
    public SceneObject? _fpsSelectIndicator;
    /// <summary>An option label; the marker takes its height from it.</summary>
    public UIText? _fpsSelectedText;
    /// <summary>Marker position: x from the option, y and z from <see cref="_fpsSelectedText"/>.</summary>
    public Vector3 transformX;

    protected override void Start()
    {
        var label = _fpsSelectedText?.GetComponent<RectTransform>();
        if (label != null) transformX = new Vector3(label.AnchoredPosition.X, label.AnchoredPosition.Y, 0f);
        _saveFrameRate = ReadStoredCap(Engine);
        if (_saveFrameRate == 0)
        {
            _fpsSelectIndicator?.SetActive(false);
            return;
        }
        Apply(Engine, _saveFrameRate);
        PlaceMarker(_saveFrameRate);
    }

    public void FPS30() => Choose(1);
    public void FPS60() => Choose(2);
    public void FPS90() => Choose(3);
    public void FPS120() => Choose(4);

    /// <summary>Forgets the cap (vertical sync was chosen instead): no target rate, marker hidden, "SaveFrameRate" 0.</summary>
    public void ClearCap()
    {
        _saveFrameRate = 0;
        Settings.SetInt(StoreKeys.SaveFrameRate, 0);
        Engine.Render.TargetFrameRate = -1;
        _fpsSelectIndicator?.SetActive(false);
    }

    private void Choose(int option)
    {
        Apply(Engine, option);
        _saveFrameRate = option;
        Settings.SetInt(StoreKeys.SaveFrameRate, option);
        PlaceMarker(option);
    }

    /// <summary>Vertical sync off and the option's frame rate as the target.</summary>
    public static void Apply(GameEngine engine, int option)
    {
        engine.Render.VSync = false;
        engine.Render.TargetFrameRate = Rates[option - 1];
    }

    /// <summary>
    /// The stored cap, 1 to 4, or 0 for none. A stored value outside 0 to 4 is a damaged value: one log line, and it
    /// counts as no cap (vertical sync untouched).
    /// </summary>
    public static int ReadStoredCap(GameEngine engine)
    {
        if (!engine.Settings.HasKey(StoreKeys.SaveFrameRate)) return 0;
        int stored = engine.Settings.GetInt(StoreKeys.SaveFrameRate);
        if (stored is >= 0 and <= 4) return stored;
        BadStoredValue.Report(engine, StoreKeys.SaveFrameRate, $"Settings: stored frame-rate option {stored} is not 1 to 4; no cap.");
        return 0;
    }

    /// <summary>True for the small-screen layout (at most 800 × 480).</summary>
    public static bool IsSmallScreen(int width, int height) => width <= 800 && height <= 480;

    private void PlaceMarker(int option)
    {
        var render = Engine.Render;
        transformX.X = (IsSmallScreen(render.ScreenWidth, render.ScreenHeight) ? MarkerXSmall : MarkerX)[option - 1];
        if (_fpsSelectIndicator == null) return;
        _fpsSelectIndicator.SetActive(true);
        var rect = _fpsSelectIndicator.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(transformX.X, rect.AnchoredPosition.Y);
        else _fpsSelectIndicator.Transform.LocalPosition = transformX;
    }
}
