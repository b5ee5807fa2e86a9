using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// A full-screen filter on the main camera's picture: a material of <see cref="_shader"/> that every rendered
/// frame passes through (the host draws the 3D picture through the engine's screen filter). Before its first
/// frame it switches the glitch filter of "Main Camera" by the stored "Glitchswith": 0 off, 1 on.
/// A disabled filter leaves the picture untouched.
/// </summary>
public class SimpleFilter : Component
{
    public const string MainCameraName = "Main Camera";

    /// <summary>Shader the host draws the material with.</summary>
    public string _shader = "";
    public Material? _mat;
    /// <summary>Pass frames through the filter; false shows them unchanged.</summary>
    public bool _useFilter = true;
    public int _swith;

    protected override void Awake()
    {
        _mat = new Material(GetType().Name, ColorRgba.White) { Shader = _shader };
        Init();
    }

    protected override void Start()
    {
        var glitch = Engine.Find(MainCameraName)?.GetComponent<GlithFilter>();
        _swith = Protected.GetInt(StoreKeys.Glitchswith);
        if (glitch != null)
        {
            if (_swith == 0) glitch.Enabled = false;
            else if (_swith == 1) glitch.Enabled = true;
            else BadStoredValue.Report(Engine, StoreKeys.Glitchswith, $"Settings: stored glitch switch {_swith} is not 0 or 1.");
        }
        OnUpdate();
    }

    protected virtual void Init() { }
    protected virtual void OnUpdate() { }

    /// <summary>One full-screen pass of the material.</summary>
    protected virtual void UseFilter() => Engine.Render.ScreenFilter = _mat;

    // After all per-frame work, so the picture of this frame gets this frame's parameters.
    protected override void LateUpdate()
    {
        if (_useFilter) UseFilter();
        else if (ReferenceEquals(Engine.Render.ScreenFilter, _mat)) Engine.Render.ScreenFilter = null;
    }

    protected override void OnDisable()
    {
        if (_mat != null && ReferenceEquals(Engine.Render.ScreenFilter, _mat)) Engine.Render.ScreenFilter = null;
    }

    protected override void OnDestroy() => OnDisable();
}
