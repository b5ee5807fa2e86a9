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
    /// <summary>The magazine panel; it grows with the text size like the others.</summary>
    public RectTransform? Ammo;
    /// <summary>A panel a mode puts right under the health panel (the tutorial's objective); it follows the panel's growth.</summary>
    public RectTransform? BelowHealth;

    private float topBarY, streakY, topBarX, streakX;
    private int laidOutWidth = -1, laidOutHeight = -1;
    private float laidOutTextScale = -1f;

    /// <summary>True while the wave bar sits under the corner panels.</summary>
    public bool Stacked { get; private set; }

    protected override void Awake()
    {
        topBarY = TopBar?.AnchoredPosition.Y ?? -TopMargin;
        topBarX = TopBar?.AnchoredPosition.X ?? 0f;
        streakX = Streak?.AnchoredPosition.X ?? 0f;
        streakY = Streak?.AnchoredPosition.Y ?? -158f;
    }

    protected override void LateUpdate()
    {
        int w = Engine.Render.ScreenWidth, h = Engine.Render.ScreenHeight;
        float textScale = Engine.Render.TextScale;
        if (w == laidOutWidth && h == laidOutHeight && textScale == laidOutTextScale) return;
        laidOutWidth = w;
        laidOutHeight = h;
        laidOutTextScale = textScale;
        Apply(w, h, textScale);
    }

    /// <summary>Lays the HUD out for a window of the given size in pixels.</summary>
    public void Apply(int width, int height) => Apply(width, height, 1f);

    /// <summary>
    /// Lays the HUD out for a window of the given size in pixels, its panels grown by the text size
    /// (<paramref name="textScale"/>, 1 to 2) so their larger texts keep their room.
    /// </summary>
    public void Apply(int width, int height, float textScale)
    {
        if (Canvas == null || width <= 0 || height <= 0) return;
        var size = Canvas.SizeFor(width, height);
        // The panels grow with the text as far as the top band above the sticks' areas holds them.
        float wanted = Math.Clamp(float.IsFinite(textScale) ? textScale : 1f, 1f, 2f);
        for (float g = wanted; ; g = MathF.Max(1f, g - 0.05f))
        {
            Place(size, g);
            grownBy = g;
            if (g <= 1f || TopBandFits(size)) break;
        }
        GrownBy = grownBy;
    }

    /// <summary>How much the panels grew in the last layout (1 at the standard text size).</summary>
    public float GrownBy { get; private set; } = 1f;
    private float grownBy = 1f;

    // Every rectangle of the panels that grow, with its size and place at the standard text size.
    private readonly List<(RectTransform Rect, Vector2 Size, Vector2 Position, bool Panel, bool InBanner)> standard = new(64);
    private float topBarHeight, bannerHeight;

    private void Record()
    {
        if (standard.Count > 0) return;
        foreach (var panel in new[] { Health, TopBar, Clock, Streak, Banner, Ammo })
            if (panel != null) Record(panel.Transform, true, panel == Banner);
        topBarHeight = TopBar?.SizeDelta.Y ?? 0f;
        bannerHeight = Banner?.SizeDelta.Y ?? 0f;
    }

    private void Record(Transform t, bool panel, bool inBanner)
    {
        if (t.SceneObject.GetComponent<RectTransform>() is { } r) standard.Add((r, r.SizeDelta, r.AnchoredPosition, panel, inBanner));
        for (int i = 0; i < t.ChildCount; i++) Record(t.GetChild(i), false, inBanner);
    }

    // Grows each panel and everything in it by g (the wave banner by its own factor): sizes, and the places inside
    // the panel (the panels' own places are the layout's). The texts in them are drawn larger by the text size
    // where their boxes now have room.
    private void Grow(float g, float bannerGrowth)
    {
        Record();
        foreach (var (rect, size, position, panel, inBanner) in standard)
        {
            float f = inBanner ? bannerGrowth : g;
            rect.SizeDelta = size * f;
            if (!panel) rect.AnchoredPosition = position * f;
        }
    }

    private void Place(Vector2 size, float g)
    {
        Grow(g, g);

        float leftEdge = 0f, rightEdge = size.X;
        if (Health != null && Health.SceneObject.ActiveInHierarchy) leftEdge = RightOf(Health, size);
        if (Clock != null && Clock.SceneObject.ActiveInHierarchy) rightEdge = LeftOf(Clock, size);
        float barHalf = TopBar != null ? TopBar.SizeDelta.X * 0.5f : 0f;
        float centre = size.X * 0.5f;
        Stacked = centre - barHalf < leftEdge + Gap || centre + barHalf > rightEdge - Gap;
        // A bar too wide for the middle may still fit beside the health panel, off centre.
        float shift = 0f;
        if (Stacked && leftEdge + Gap + 2f * barHalf <= rightEdge - Gap && centre - barHalf < leftEdge + Gap)
        {
            shift = leftEdge + Gap + barHalf - centre;
            Stacked = false;
        }
        if (TopBar != null) TopBar.AnchoredPosition = new Vector2(topBarX + shift, TopBar.AnchoredPosition.Y);
        if (Streak != null) Streak.AnchoredPosition = new Vector2(streakX + shift, Streak.AnchoredPosition.Y);

        float drop = 0f;
        if (Stacked && Health != null) drop = Health.SizeDelta.Y + Gap;
        if (TopBar != null) TopBar.AnchoredPosition = new Vector2(TopBar.AnchoredPosition.X, topBarY - drop);
        // The streak line keeps its distance under the wave bar, however tall the bar has grown.
        if (BelowHealth != null && Health != null)
            BelowHealth.AnchoredPosition = new Vector2(BelowHealth.AnchoredPosition.X, Health.AnchoredPosition.Y - Health.SizeDelta.Y - Gap);
        float underBar = TopBar != null ? TopBar.SizeDelta.Y - topBarHeight : 0f;
        if (Streak != null) Streak.AnchoredPosition = new Vector2(Streak.AnchoredPosition.X, streakY - drop - underBar);

        if (Ui != null && Banner != null)
        {
            // Lower edge just above the line between the upper third and the rest; never off the top. A banner
            // grown with the text grows only as far as it stays under the corner panels and the wave bar there.
            float bandBottom = size.Y;
            foreach (var p in new[] { Health, TopBar, Clock })
                if (p != null && p.SceneObject.ActiveInHierarchy) bandBottom = MathF.Min(bandBottom, p.GetCanvasRect(size).Y);
            float room = bandBottom - Gap - (size.Y * 2f / 3f + 10f);
            if (bannerHeight > 0f && bannerHeight * g > room)
            {
                float bannerGrowth = MathF.Max(1f, room / bannerHeight);
                if (bannerGrowth != g) Grow(g, bannerGrowth);
            }
            float half = Banner.SizeDelta.Y * 0.5f;
            float shown = MathF.Min(size.Y / 6f + half + 10f, size.Y * 0.5f - half);
            // Panels grown with the text reach lower: the banner then comes down under them (not past the middle).
            float over = size.Y * 0.5f + shown + half - (bandBottom - Gap);
            if (g > 1f && over > 0f) shown = MathF.Max(shown - over, half);
            Ui.bannerShownY = shown;
            Ui.bannerHiddenY = MathF.Max(GameUI.BannerHiddenY, size.Y * 0.5f + half + 10f);
        }
    }

    // The corner panels, the wave bar and the streak line all above the sticks' areas and clear of each other.
    private bool TopBandFits(Vector2 size)
    {
        float floor = size.Y * Player.TouchSticks.AreaTop;
        RectTransform?[] band = { Health, TopBar, Clock, Streak };
        for (int i = 0; i < band.Length; i++)
        {
            var a = band[i];
            if (a == null || !a.SceneObject.ActiveInHierarchy) continue;
            var ra = a.GetCanvasRect(size);
            if (ra.Y < floor || ra.X < 0f || ra.X + ra.Width > size.X) return false;
            for (int j = i + 1; j < band.Length; j++)
            {
                var b = band[j];
                if (b == null || !b.SceneObject.ActiveInHierarchy) continue;
                var rb = b.GetCanvasRect(size);
                if (ra.X < rb.X + rb.Width && rb.X < ra.X + ra.Width && ra.Y < rb.Y + rb.Height && rb.Y < ra.Y + ra.Height) return false;
            }
        }
        return true;
    }

    private static float RightOf(RectTransform r, Vector2 size)
    {
        var rect = r.GetCanvasRect(size);
        return rect.X + rect.Width;
    }

    private static float LeftOf(RectTransform r, Vector2 size) => r.GetCanvasRect(size).X;
}
