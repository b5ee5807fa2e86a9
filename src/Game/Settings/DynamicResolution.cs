using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Settings;

/// <summary>
/// Lowers the 3D scene's render scale one step when frames come slower than <see cref="MinFPS"/> and raises it
/// again above <see cref="MaxFPS"/>, at most one step every 0.5 s of game time, between <see cref="MinScale"/> and
/// 1. The UI stays at full resolution; only the 3D picture is drawn smaller and scaled up. The frame time it
/// judges is the real one, so slow motion and pause do not look like headroom.
/// </summary>
public sealed class DynamicResolution : VeskCache, IVeskRun
{
    public const float CheckInterval = 0.5f;
    private const float Epsilon = 1e-4f;

    /// <summary>Shows the size the 3D scene is drawn at, "width / height".</summary>
    public UIText? screenText;
    public Vector2 MainRes;
    public float CurScale = 1f;
    public float MinScale = 0.5f;
    public float ScaleStep = 0.05f;
    public int MinFPS = 40;
    public int MaxFPS = 55;
    public float MinFPSS;
    public float MaxFPSS;
    public float Delay;
    public float DelayTime;

    private int shownWidth = -1, shownHeight = -1;

    protected override void Start()
    {
        MainRes = new Vector2(Engine.Render.ScreenWidth, Engine.Render.ScreenHeight);
        DelayTime = Delay;
        MinFPSS = 1f / Math.Max(1, MinFPS);
        MaxFPSS = 1f / Math.Max(1, MaxFPS);
        CurScale = Math.Clamp(CurScale, MinScale, 1f);
        Apply();
    }

    public void Run()
    {
        if (Time.Time > DelayTime)
        {
            float dt = Time.UnscaledDeltaTime;
            if (dt > MinFPSS)
            {
                if (CurScale > MinScale + Epsilon)
                {
                    CurScale = MathF.Max(MinScale, Round(CurScale - ScaleStep));
                    Apply();
                }
            }
            else if (CurScale < 1f - Epsilon && dt < MaxFPSS && dt > 0f)
            {
                CurScale = MathF.Min(1f, Round(CurScale + ScaleStep));
                Apply();
            }
            DelayTime = Time.Time + CheckInterval;
        }
        ShowSize();
    }

    // Steps of 0.05 added up in floats drift; the scale is kept to whole thousandths.
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    /// <summary>The render scale the scene is drawn at; the window keeps its size.</summary>
    private void Apply()
    {
        MainRes = new Vector2(Engine.Render.ScreenWidth, Engine.Render.ScreenHeight);
        Engine.Render.RenderScale = CurScale;
    }

    private void ShowSize()
    {
        if (screenText == null) return;
        var render = Engine.Render;
        int w = (int)(render.ScreenWidth * render.RenderScale), h = (int)(render.ScreenHeight * render.RenderScale);
        if (w == shownWidth && h == shownHeight) return;
        shownWidth = w;
        shownHeight = h;
        screenText.Text = w.ToString(CultureInfo.InvariantCulture) + " / " + h.ToString(CultureInfo.InvariantCulture);
    }

    // The next scene starts again at full resolution unless its own controller says otherwise.
    protected override void OnDestroy() => Engine.Render.RenderScale = 1f;
}
