using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Builds the heads-up display of a play scene on its own canvas (reference 1920×1080, drawn over the touch
/// sticks' canvas): lives and health bar at the top left, wave / score / enemies alive in a bar at the top
/// centre with the streak indicator under it, the survival clock at the top right (Infinity), the magazine
/// text above the aim stick, the wave banner, the fade plane and the game-over panel with its restart button.
/// Nothing on the playing HUD catches the pointer, so the sticks under it keep working.
/// It also makes the score keeper and the slow-motion effect.
/// </summary>
public static class HudBuilder
{
    /// <summary>The HUD canvas's sort order: above the sticks (order 0), so the game-over panel gets the pointer.</summary>
    public const int CanvasSortOrder = 10;

    /// <summary>Everything a scene may want to wire after the build.</summary>
    public sealed class HudParts
    {
        public required Canvas Canvas { get; init; }
        public required GameUI Ui { get; init; }
        public required ScoreKeeper ScoreKeeper { get; init; }
        public required SlowMotionEffect SlowMotion { get; init; }
        public required GameOverPanel GameOver { get; init; }
        public required Button RestartButton { get; init; }
        /// <summary>The running wave text of the top bar (the spawner writes it).</summary>
        public required UIText WaveText { get; init; }
        /// <summary>The wave line of the game-over panel (the spawner copies the wave text there).</summary>
        public required UIText GameOverWaveText { get; init; }
        /// <summary>The running survival clock (top right); shown in Infinity only. For the player's TextTime.</summary>
        public required UIText SurvivalTime { get; init; }
        /// <summary>The survival time on the game-over panel; shown in Infinity only. For the player's GameOverTimer.</summary>
        public required UIText GameOverTime { get; init; }
        /// <summary>The best survival time on the game-over panel; shown in Infinity only. For the player's BestTime.</summary>
        public required UIText BestTime { get; init; }
        /// <summary>
        /// The records block of the game-over panel: best wave in any mode, in Levels, in Survival (the spawner
        /// writes them), lifetime kills and Infinity kills (the HUD writes them).
        /// </summary>
        public required IReadOnlyList<UIText> Records { get; init; }
        public required HudLayout Layout { get; init; }
        public required OffscreenArrows Arrows { get; init; }
        public required DamageFeedback Feedback { get; init; }
    }

    private static readonly ColorRgba PanelColour = new(0.04f, 0.05f, 0.08f, 0.72f);
    private static readonly ColorRgba CaptionColour = new(0.72f, 0.76f, 0.84f);
    private static readonly ColorRgba SoftWhite = new(0.88f, 0.9f, 0.96f);
    private static readonly ColorRgba Gold = new(1f, 0.8f, 0.3f);
    private static readonly ColorRgba HealthRed = new(0.93f, 0.26f, 0.3f);

    /// <summary>Builds the HUD; the spawner's wave texts are wired when it is given. Returns the HUD system.</summary>
    public static GameUI Build(GameEngine engine, Spawner? spawner = null, Rigidbody? playerBody = null) =>
        BuildHud(engine, spawner, playerBody).Ui;

    /// <summary>
    /// Builds the HUD and returns its parts. <paramref name="playerBody"/> is the rigid body slow motion pins;
    /// when null, the slow-motion effect takes the one on the object tagged "Ground" before its first frame.
    /// </summary>
    public static HudParts BuildHud(GameEngine engine, Spawner? spawner = null, Rigidbody? playerBody = null)
    {
        // One build, so every part is wired before any of them wakes.
        engine.BeginBuild();
        try { return Make(engine, spawner, playerBody); }
        finally { engine.EndBuild(); }
    }

    private static HudParts Make(GameEngine engine, Spawner? spawner, Rigidbody? playerBody)
    {
        bool rus = Lang.IsRussian(engine.Settings);
        string scene = engine.Scenes.ActiveSceneName;
        bool infinity = scene == SceneNames.FSceneInfinity;
        bool enemyLine = infinity || scene == SceneNames.CreativeMode;

        var root = engine.CreateObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = CanvasSortOrder;
        var hud = root.AddComponent<GameUI>();
        var ui = root.Transform;

        // ---- lives and health bar, top left ----
        var health = Panel(engine, ui, "Health", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -28f), new Vector2(440f, 120f));
        hud.HowHealth = Label(engine, health, "Lives", "", 36f, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -10f),
            new Vector2(392f, 50f), TextAlign.MiddleLeft);
        var frame = Image(engine, health, "Health Bar Frame", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 20f),
            new Vector2(392f, 36f), new ColorRgba(0.15f, 0.17f, 0.22f, 0.95f), 0.35f);
        var bar = Image(engine, frame.Transform, "Health Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, HealthRed, 0.35f);
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = Vector2.One;
        barRect.Pivot = new Vector2(0f, 0.5f); // shrinks towards the left
        barRect.SizeDelta = new Vector2(-8f, -8f);
        barRect.AnchoredPosition = new Vector2(4f, 0f);
        hud.healthBar = barRect;
        // Health above the start: a golden segment over the lower half of the bar, as long as the extra health.
        var extra = Image(engine, frame.Transform, "Extra Health", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Gold, 0.35f);
        var extraRect = extra.GetComponent<RectTransform>()!;
        extraRect.AnchorMin = Vector2.Zero;
        extraRect.AnchorMax = new Vector2(1f, 0.42f);
        extraRect.Pivot = new Vector2(0f, 0f);
        extraRect.SizeDelta = new Vector2(-8f, 0f);
        extraRect.AnchoredPosition = new Vector2(4f, 4f);
        extraRect.Scale = new Vector2(0f, 1f);
        hud.extraHealthBar = extraRect;

        // ---- wave, score and enemies alive, top centre ----
        var top = Panel(engine, ui, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(660f, 120f));
        var waveColumn = Column(engine, top, "Wave", 0);
        var waveText = Label(engine, waveColumn, "Wave Text", "", 38f, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero,
            TextAlign.MiddleCenter, stretch: true);
        var scoreColumn = Column(engine, top, "Score", 1);
        Caption(engine, scoreColumn, Lang.Pick(rus, "SCORE", "СЧЁТ"));
        hud.scoreUI = Value(engine, scoreColumn, "Score Text", 60f, ColorRgba.White);
        var enemiesColumn = Column(engine, top, "Enemies", 2);
        Caption(engine, enemiesColumn, Lang.Pick(rus, "ENEMIES", "ВРАГИ"));
        hud.HowEnemyKill = Value(engine, enemiesColumn, "Enemies Text", 50f, SoftWhite);
        Divider(engine, top, 1f / 3f);
        Divider(engine, top, 2f / 3f);

        hud.streak = Label(engine, ui, "Streak", Lang.Pick(rus, "KILL STREAK!", "СЕРИЯ УБИЙСТВ!"), 42f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -158f), new Vector2(700f, 56f), TextAlign.MiddleCenter);
        hud.streak.Color = Gold;
        hud.streak.Enabled = false;

        // ---- survival clock, top right (Infinity) ----
        var clock = Panel(engine, ui, "Survival Clock", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -28f), new Vector2(300f, 120f));
        Caption(engine, clock, Lang.Pick(rus, "TIME", "ВРЕМЯ"));
        var survivalTime = Value(engine, clock, "Survival Time", 50f, ColorRgba.White);
        clock.SceneObject.SetActive(infinity);

        // ---- magazine, above the aim stick ----
        var ammo = Panel(engine, ui, "Ammo", new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-Player.TouchSticks.CornerInset, 480f), new Vector2(260f, 104f));
        Caption(engine, ammo, Lang.Pick(rus, "AMMO", "ПАТРОНЫ"), 24f);
        hud.HowProjectileText = Value(engine, ammo, "Ammo Text", 48f, ColorRgba.White, height: 62f);

        // ---- wave banner, slides down to just above the centre ----
        var banner = Image(engine, ui, "Wave Banner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, GameUI.BannerHiddenY),
            new Vector2(1000f, 170f), new ColorRgba(0.03f, 0.04f, 0.07f, 0.8f), 0.2f);
        Image(engine, banner.Transform, "Accent", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(900f, 5f), Gold, 0.5f);
        hud.newWaveBanner = banner.GetComponent<RectTransform>();
        hud.newWaveTitle = Label(engine, banner.Transform, "Wave Title", "", 56f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -22f), new Vector2(960f, 80f), TextAlign.MiddleCenter);
        hud.newWaveEnemyCount = Label(engine, banner.Transform, "Wave Enemy Count", "", 36f, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0f, 18f), new Vector2(960f, 54f), TextAlign.MiddleCenter);
        hud.newWaveEnemyCount.Color = SoftWhite;

        // ---- glows at the screen edges: hurt (red) and the arena's drop (amber) ----
        var feedback = root.AddComponent<DamageFeedback>();
        feedback.Edge = ScreenVignette.Create(engine, ui, "Edge Glow");
        feedback.Hurt = ScreenVignette.Create(engine, ui, "Hurt Glow");
        feedback.HurtShake = ShakePresets.Hurt;

        // ---- markers pointing at the last enemies off the screen ----
        var arrows = root.AddComponent<OffscreenArrows>();
        arrows.Canvas = canvas;
        arrows.Spawner = spawner;
        arrows.TopPanels.Add(health.SceneObject.GetComponent<RectTransform>()!);
        arrows.TopPanels.Add(top.SceneObject.GetComponent<RectTransform>()!);
        for (int i = 0; i < OffscreenArrows.MaxEnemies; i++)
        {
            var marker = Image(engine, ui, "Enemy Marker", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f),
                new ColorRgba(0.9f, 0.15f, 0.12f, 0.85f), 0.5f);
            var glyph = Label(engine, marker.Transform, "Arrow", "→", 54f, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero,
                TextAlign.MiddleCenter, stretch: true);
            arrows.Markers.Add(marker.GetComponent<RectTransform>()!);
            arrows.MarkerGlyphs.Add(glyph);
            marker.SetActive(false);
        }

        // ---- layout for the window's shape ----
        var layout = root.AddComponent<HudLayout>();
        layout.Canvas = canvas;
        layout.Ui = hud;
        layout.Health = health.SceneObject.GetComponent<RectTransform>();
        layout.TopBar = top.SceneObject.GetComponent<RectTransform>();
        layout.Clock = clock.SceneObject.GetComponent<RectTransform>();
        layout.Streak = hud.streak.GetComponent<RectTransform>();
        layout.Banner = hud.newWaveBanner;
        layout.Ammo = ammo.SceneObject.GetComponent<RectTransform>();

        // ---- fade plane over everything but the game-over panel ----
        var fade = engine.CreateObject("Fade", ui);
        fade.AddComponent<RectTransform>().Stretch();
        var plane = fade.AddComponent<UIImage>();
        plane.Color = ColorRgba.Clear;
        plane.RaycastTarget = false;
        hud.displayPlane = plane;

        // ---- game-over panel ----
        var over = engine.CreateObject("Game Over", ui);
        var overRect = over.AddComponent<RectTransform>();
        var overImage = over.AddComponent<UIImage>();
        overImage.Color = new ColorRgba(0.06f, 0.07f, 0.1f, 0.95f);
        overImage.Roundness = 0.08f;
        var panel = over.AddComponent<GameOverPanel>();
        var rows = new RowStack(engine, over.Transform, 820f);

        var title = rows.Line("Title", Lang.Pick(rus, "GAME OVER", "ИГРА ОКОНЧЕНА"), 84f, 104f);
        title.Color = new ColorRgba(1f, 0.36f, 0.3f);
        rows.Gap(6f);
        hud.gameOverScore = rows.Line("Score", "", 60f, 76f);
        var gameOverWave = rows.Line("Wave", "", 44f, 58f);
        gameOverWave.Color = SoftWhite;
        if (enemyLine) hud.GameOverEnemy = rows.Pair("Enemies", Lang.Pick(rus, "Enemies:", "Врагов:"), 40f, 52f);
        var gameOverTime = rows.Pair("Time", Lang.Pick(rus, "Time:", "Время:"), 40f, 52f, visible: infinity);
        rows.Gap(10f);
        var best = rows.Line("Best Score", "", 36f, 48f);
        best.Color = Gold;
        var bestTime = rows.Line("Best Time", "", 30f, 42f, visible: infinity);
        bestTime.Color = CaptionColour;
        // The records and lifetime totals, written once as the scene starts.
        rows.Gap(14f);
        var records = new UIText[5];
        string[] recordNames = { "Best Wave", "Best Wave Levels", "Best Wave Survival", "Total Kills", "Total Kills Infinity" };
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = rows.Line(recordNames[i], "", 26f, 34f);
            records[i].Color = CaptionColour;
            records[i].Outline = false;
        }
        hud.HowEnemyDie = records[3];
        hud.HowEnemyDieInfinity = records[4];
        rows.Gap(30f);

        var button = Image(engine, over.Transform, "Restart", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 44f),
            new Vector2(440f, 112f), new ColorRgba(0.98f, 0.62f, 0.16f), 0.3f);
        button.GetComponent<UIImage>()!.RaycastTarget = true;
        var restart = button.AddComponent<Button>();
        var restartLabel = Label(engine, button.Transform, "Label", Lang.Pick(rus, "PLAY AGAIN", "ИГРАТЬ СНОВА"), 46f, Vector2.Zero, Vector2.Zero,
            Vector2.Zero, Vector2.Zero, TextAlign.MiddleCenter, stretch: true);
        restartLabel.Color = new ColorRgba(0.08f, 0.08f, 0.1f);
        restartLabel.Outline = false;
        panel.restartButton = restart;

        overRect.Anchor(0.5f, 0.5f);
        overRect.SizeDelta = new Vector2(900f, rows.Height + 44f + 112f);
        over.SetActive(false);
        hud.gameOverUI = over;

        root.AddComponent<VeskCacheInstallMachine>();

        // ---- score keeper and slow motion ----
        var keeperObj = engine.CreateObject("Score Keeper");
        var keeper = keeperObj.AddComponent<ScoreKeeper>();
        var slow = keeperObj.AddComponent<SlowMotionEffect>();
        slow.Player = playerBody;
        keeper.slowMotion = slow;
        keeper.BestScore = best;

        PerformanceHud.AddTo(engine, ui);

        if (spawner != null)
        {
            spawner.WaveNumbersText = waveText;
            spawner.GameOverWaveNumbersText = gameOverWave;
            spawner.bestWaveNumbersText = records[0];
            spawner.bestLevelWaveNumbersText = records[1];
            spawner.bestHardWaveNumbersText = records[2];
        }

        return new HudParts
        {
            Canvas = canvas, Ui = hud, ScoreKeeper = keeper, SlowMotion = slow, GameOver = panel, RestartButton = restart,
            WaveText = waveText, GameOverWaveText = gameOverWave, SurvivalTime = survivalTime, GameOverTime = gameOverTime, BestTime = bestTime,
            Records = records,
            Layout = layout, Arrows = arrows, Feedback = feedback,
        };
    }

    // ------------------------------------------------------------------ pieces

    private static RectTransform Rect(GameEngine engine, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(anchor.X, anchor.Y);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A coloured rectangle the pointer passes through.</summary>
    private static SceneObject Image(GameEngine engine, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        ColorRgba colour, float roundness)
    {
        var rect = Rect(engine, parent, name, anchor, pivot, position, size);
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = colour;
        image.Roundness = roundness;
        image.RaycastTarget = false;
        return rect.SceneObject;
    }

    private static Transform Panel(GameEngine engine, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Image(engine, parent, name, anchor, pivot, position, size, PanelColour, 0.18f).Transform;

    private static UIText Label(GameEngine engine, Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 pivot,
        Vector2 position, Vector2 size, TextAlign align, bool stretch = false)
    {
        var rect = Rect(engine, parent, name, anchor, pivot, position, size);
        if (stretch) rect.Stretch();
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        return label;
    }

    /// <summary>One of three equal columns of a bar.</summary>
    private static Transform Column(GameEngine engine, Transform bar, string name, int index)
    {
        var obj = engine.CreateObject(name, bar);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(index / 3f, 0f);
        rect.AnchorMax = new Vector2((index + 1) / 3f, 1f);
        rect.SizeDelta = Vector2.Zero;
        return obj.Transform;
    }

    private static void Divider(GameEngine engine, Transform bar, float x)
    {
        Image(engine, bar, "Divider", new Vector2(x, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 80f),
            new ColorRgba(1f, 1f, 1f, 0.14f), 0f);
    }

    /// <summary>A small caption along the top of a box.</summary>
    private static void Caption(GameEngine engine, Transform box, string text, float fontSize = 26f)
    {
        var label = Label(engine, box, "Caption", text, fontSize, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f),
            new Vector2(0f, fontSize + 10f), TextAlign.MiddleCenter);
        SpanWidth(label);
        label.Color = CaptionColour;
        label.Outline = false;
    }

    /// <summary>The big value along the bottom of a box.</summary>
    private static UIText Value(GameEngine engine, Transform box, string name, float fontSize, ColorRgba colour, float height = 74f)
    {
        var label = Label(engine, box, name, "", fontSize, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f),
            new Vector2(0f, height), TextAlign.MiddleCenter);
        SpanWidth(label);
        label.Color = colour;
        return label;
    }

    /// <summary>Makes a label as wide as its box, keeping its vertical anchor.</summary>
    private static void SpanWidth(UIText label)
    {
        var rect = label.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0f, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(1f, rect.AnchorMax.Y);
    }

    /// <summary>Lines stacked down from the top of a panel.</summary>
    private sealed class RowStack
    {
        private readonly GameEngine engine;
        private readonly Transform panel;
        private readonly float width;
        private float y = -40f;

        public RowStack(GameEngine engine, Transform panel, float width)
        {
            this.engine = engine;
            this.panel = panel;
            this.width = width;
        }

        /// <summary>Height used so far, top padding included.</summary>
        public float Height => -y;

        public void Gap(float h) => y -= h;

        public UIText Line(string name, string text, float fontSize, float height, bool visible = true)
        {
            var row = Row(name, height, visible);
            var label = row.SceneObject.AddComponent<UIText>();
            label.Text = text;
            label.FontSize = fontSize;
            return label;
        }

        /// <summary>A caption and its value meeting at the middle; returns the value.</summary>
        public UIText Pair(string name, string caption, float fontSize, float height, bool visible = true)
        {
            var row = Row(name, height, visible);
            var left = Half(row, "Caption", 0f, TextAlign.MiddleRight, fontSize, -6f);
            left.Text = caption;
            left.Color = CaptionColour;
            return Half(row, "Value", 0.5f, TextAlign.MiddleLeft, fontSize, 6f);
        }

        private RectTransform Row(string name, float height, bool visible)
        {
            var rect = Rect(engine, panel, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, height));
            y -= height;
            if (!visible)
            {
                // Kept (others write into it) but takes no room.
                rect.SceneObject.SetActive(false);
                y += height;
            }
            return rect;
        }

        private UIText Half(RectTransform row, string name, float from, TextAlign align, float fontSize, float shift)
        {
            var obj = engine.CreateObject(name, row.Transform);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(from, 0f);
            rect.AnchorMax = new Vector2(from + 0.5f, 1f);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(shift, 0f);
            var label = obj.AddComponent<UIText>();
            label.FontSize = fontSize;
            label.Alignment = align;
            return label;
        }
    }
}
