using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Hud;

/// <summary>
/// Keeps the HUD's panels clear of each other on any window shape. On wide windows the wave bar sits at the top
/// centre between the health panel and the clock; when the window is too narrow for the three side by side
/// (a square window, a phone held upright) the wave bar and the streak line move down under the corner panels.
/// It also puts the shown wave banner in the upper third of the screen, clear of the player.
/// Runs after every per-frame pass and only lays out again when the window size changes.
/// </summary>
public sealed class HudLayout : Component
{
    /// <summary>Room kept between two panels, in canvas units.</summary>
    public const float Gap = 16f;
    public const float TopMargin = 28f;

    public Canvas? Canvas;
    public GameUI? Ui;
    public RectTransform? Health;
    public RectTransform? TopBar;
    public RectTransform? Clock;
    public RectTransform? Streak;
    public RectTransform? Banner;

    private float topBarY, streakY;
    private int laidOutWidth = -1, laidOutHeight = -1;

    /// <summary>True while the wave bar sits under the corner panels.</summary>
    public bool Stacked { get; private set; }

    protected override void Awake()
    {
        topBarY = TopBar?.AnchoredPosition.Y ?? -TopMargin;
        streakY = Streak?.AnchoredPosition.Y ?? -158f;
    }

    protected override void LateUpdate()
    {
        int w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        if (w == laidOutWidth && h == laidOutHeight) return;
        laidOutWidth = w;
        laidOutHeight = h;
        Apply(w, h);
    }

    /// <summary>Lays the HUD out for a window of the given size in pixels.</summary>
    public void Apply(int width, int height)
    {
        if (Canvas == null || width <= 0 || height <= 0) return;
        var size = Canvas.SizeFor(width, height);

        float leftEdge = 0f, rightEdge = size.X;
        if (Health != null && Health.SceneObject.ActiveInHierarchy) leftEdge = RightOf(Health, size);
        if (Clock != null && Clock.SceneObject.ActiveInHierarchy) rightEdge = LeftOf(Clock, size);
        float barHalf = TopBar != null ? TopBar.SizeDelta.X * 0.5f : 0f;
        float centre = size.X * 0.5f;
        Stacked = centre - barHalf < leftEdge + Gap || centre + barHalf > rightEdge - Gap;

        float drop = 0f;
        if (Stacked && Health != null) drop = Health.SizeDelta.Y + Gap;
        if (TopBar != null) TopBar.AnchoredPosition = new Vector2(TopBar.AnchoredPosition.X, topBarY - drop);
        if (Streak != null) Streak.AnchoredPosition = new Vector2(Streak.AnchoredPosition.X, streakY - drop);

        if (Ui != null && Banner != null)
        {
            // Lower edge just above the line between the upper third and the rest; never off the top.
            float half = Banner.SizeDelta.Y * 0.5f;
            Ui.bannerShownY = MathF.Min(size.Y / 6f + half + 10f, size.Y * 0.5f - half);
            Ui.bannerHiddenY = MathF.Max(GameUI.BannerHiddenY, size.Y * 0.5f + half + 10f);
        }
    }

    private static float RightOf(RectTransform r, Vector2 size)
    {
        var rect = r.GetCanvasRect(size);
        return rect.X + rect.Width;
    }

    private static float LeftOf(RectTransform r, Vector2 size) => r.GetCanvasRect(size).X;
}
