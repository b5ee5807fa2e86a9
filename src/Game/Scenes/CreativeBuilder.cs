using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Hud;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// The creative mode's own part of its play scene: the settings page over frozen time (enemy kinds, pickups, the
/// two spawn timers, the arena's size, obstacles and colour with a rebuild, the equipped gun, an information panel
/// and the start button) and the stopwatch with its start and stop buttons, which stays on screen during play.
/// </summary>
public static class CreativeBuilder
{
    public const int CanvasSortOrder = 20;
    /// <summary>Below the HUD's canvas (the sticks' canvas is at 0).</summary>
    public const int StopwatchSortOrder = HudBuilder.CanvasSortOrder - 5;
    /// <summary>Enemy kinds that stay locked until the best wave reaches 5.</summary>
    public static readonly string[] LockedKinds = { "Brute", "Gunner" };

    private static readonly ColorRgba Chosen = new(0.3f, 0.62f, 0.4f);

    /// <summary>What the tests reach after the build.</summary>
    public sealed class Parts
    {
        public required CreativeMode Mode { get; init; }
        public required CreativeInfoOnOff Info { get; init; }
        public required TIMER2 Stopwatch { get; init; }
        public required Button StartButton { get; init; }
        public required Button StopwatchStart { get; init; }
        public required Button StopwatchStop { get; init; }
        public required Button Rebuild { get; init; }
        /// <summary>The enemy-kind buttons by kind name, and the two pickup buttons (coin, heart).</summary>
        public required IReadOnlyDictionary<string, Button> KindButtons { get; init; }
        public required IReadOnlyList<Button> PickupButtons { get; init; }
    }

    public static Parts AddTo(GameEngine e, FSceneBuilder.PlayScene scene)
    {
        bool rus = Lang.IsRussian(e.Settings);
        var spawner = scene.Spawner;
        var map = scene.Map;
        // The spawner writes its creative texts with its own language, read again when it starts.
        spawner.language = e.Settings.GetString(Progression.StoreKeys.Language);

        var root = e.CreateObject("Creative");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = CanvasSortOrder;

        // ---- the page: a dimmed screen with the panel ----
        var page = ModeUi.Rect(e, root.Transform, "Settings Page", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        ModeUi.Image(e, page, new ColorRgba(0f, 0f, 0f, 0.5f), 0f, catches: true);
        var panel = ModeUi.Centred(e, page.Transform, "Panel", Vector2.Zero, new Vector2(1760f, 960f));
        ModeUi.Image(e, panel, ModeUi.PanelColour, 0.05f, catches: true);
        var accent = ModeUi.Rect(e, panel.Transform, "Accent", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(1640f, 6f));
        ModeUi.Image(e, accent, ModeUi.Gold, 0.5f);
        ModeUi.Label(e, panel.Transform, "Title", Lang.Pick(rus, "CREATIVE MODE", "ТВОРЧЕСКИЙ РЕЖИМ"), 60f, new Vector2(0f, 420f), new Vector2(1200f, 80f), ModeUi.Gold);

        var mode = page.SceneObject.AddComponent<CreativeMode>();
        mode.pageWithSettings = page.SceneObject;
        mode.pauseManager = scene.Flow.Pause;
        // The start countdown waits for the page: it begins with the start button.
        var countdown = scene.Flow.Countdown;
        countdown.Enabled = false;
        var info = page.SceneObject.AddComponent<CreativeInfoOnOff>();

        var left = Column(e, panel.Transform, "Enemies Column", -580f);
        var middle = Column(e, panel.Transform, "Settings Column", 0f);
        var right = Column(e, panel.Transform, "Gun Column", 580f);

        // ---- enemy kinds and pickups ----
        Heading(e, left, Lang.Pick(rus, "ENEMIES", "ВРАГИ"), 330f);
        var kindButtons = new Dictionary<string, Button>(StringComparer.Ordinal);
        var blocked = new List<SceneObject?>();
        var blockedTexts = new List<UIText?>();
        float y = 255f;
        foreach (var (kind, template) in scene.Kinds)
        {
            bool locked = Array.IndexOf(LockedKinds, kind.name) >= 0;
            if (locked)
            {
                // Under the button: what shows while the kind is locked (the button itself is hidden then).
                var lockBox = ModeUi.Centred(e, left, kind.name + " Lock", new Vector2(0f, y), new Vector2(460f, 70f));
                ModeUi.Image(e, lockBox, new ColorRgba(0.16f, 0.17f, 0.21f, 0.96f), 0.3f);
                var name = ModeUi.Rect(e, lockBox.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(300f, 60f));
                ModeUi.Text(e, name, KindName(kind.name, rus) + Lang.Pick(rus, " (locked)", " (закрыто)"), 28f, ModeUi.CaptionColour, TextAlign.MiddleLeft);
                var count = ModeUi.Rect(e, lockBox.Transform, "Wave", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(120f, 60f));
                blockedTexts.Add(ModeUi.Text(e, count, "", 30f, ModeUi.Gold, TextAlign.MiddleRight));
            }
            var button = ChoiceButton(e, left, kind.name, KindName(kind.name, rus), new Vector2(0f, y), new Vector2(460f, 70f), 32f);
            var chosenTemplate = template;
            button.OnClick.AddListener(() =>
            {
                spawner.AddEnemytoList(chosenTemplate);
                SetChoice(button, true);
            });
            spawner.Enemybutton.Add(interactable => SetChoice(button, !interactable));
            kindButtons[kind.name] = button;
            if (locked) blocked.Add(button.SceneObject);
            y -= 84f;
        }
        var clearEnemies = ModeUi.Button(e, left, "Clear Enemies", Lang.Pick(rus, "CLEAR", "СБРОСИТЬ"), new Vector2(0f, y), new Vector2(300f, 60f),
            ModeUi.Secondary, 28f);
        clearEnemies.OnClick.AddListener(spawner.RemoveEnemyFromList);

        Heading(e, left, Lang.Pick(rus, "PICKUPS", "ПРЕДМЕТЫ"), -150f);
        var pickups = new (Template, string)[] { (PickupTemplates.Coin, Lang.Pick(rus, "Coins", "Монеты")), (PickupTemplates.Heart, Lang.Pick(rus, "Hearts", "Сердца")) };
        var pickupButtons = new List<Button>(2);
        for (int i = 0; i < pickups.Length; i++)
        {
            var (template, caption) = pickups[i];
            var button = ChoiceButton(e, left, "Pickup " + i, caption, new Vector2(i == 0 ? -118f : 118f, -225f), new Vector2(224f, 70f), 30f);
            button.OnClick.AddListener(() =>
            {
                spawner.AddSpawnObjectstoList(template);
                SetChoice(button, true);
            });
            spawner.Objectbutton.Add(interactable => SetChoice(button, !interactable));
            pickupButtons.Add(button);
        }
        var clearPickups = ModeUi.Button(e, left, "Clear Pickups", Lang.Pick(rus, "CLEAR", "СБРОСИТЬ"), new Vector2(0f, -309f), new Vector2(300f, 60f),
            ModeUi.Secondary, 28f);
        clearPickups.OnClick.AddListener(spawner.RemoveSpawnObjectsFromList);

        // Played at once: the standard chaser and both pickups are chosen until the player changes them.
        if (kindButtons.Count > 0 && scene.Kinds.Count > 0) kindButtons[scene.Kinds[0].Kind.name].Press();
        foreach (var b in pickupButtons) b.Press();

        // ---- spawn timers ----
        Heading(e, middle, Lang.Pick(rus, "WAVES", "ВОЛНЫ"), 330f);
        var wave = spawner.waves.Length > 0 ? spawner.waves[0] : new Wave();
        Stepper(e, middle, "Spawn Interval", Lang.Pick(rus, "Time between enemies", "Время между врагами"), 240f,
            0.2f, 5f, 0.1f, wave.timeBetweenSpawns, t => spawner.setTimeBetweenSpawnsText = t, v =>
            {
                spawner.timeBetweenSpawnsVreativeSettings(v);
                // Before the first wave begins the page edits the wave record itself (every wave plays it).
                if (spawner.currentWave == null) wave.timeBetweenSpawns = v;
            });
        Stepper(e, middle, "Pickup Timer", Lang.Pick(rus, "Pickup timer", "Таймер предметов"), 120f,
            0.1f, 3f, 0.1f, spawner.spawnTimerCreativeSetting, t => spawner.spawnTimerSettingText = t, spawner.SpawnTimerCreativeSetting);

        // ---- the arena ----
        bool arenaChanged = false;
        Heading(e, middle, Lang.Pick(rus, "ARENA", "АРЕНА"), 30f);
        var current = map.maps.Length > 0 ? map.maps[0] : new Map();
        // Each size setter writes both sides: both start at the map's own size.
        map.mapSizeXvalue = current.mapSize.x;
        map.mapSizeYvalue = current.mapSize.y;
        // Odd sides only: then the tile under the world's origin, where a wave puts the player, is the centre tile,
        // which never holds an obstacle (on a side of 10, 14, 18, ... it is the tile beside it, which may).
        float maxX = MaxOddSide(map.maxMapSize.X), maxY = MaxOddSide(map.maxMapSize.Y);
        Stepper(e, middle, "Map Width", Lang.Pick(rus, "Width", "Ширина"), -60f, MinSide, maxX, 2f, current.mapSize.x, t => map.mapSizeXvalueText = t, v =>
        {
            map.SetMapSizeX(v);
            arenaChanged = true;
        });
        Stepper(e, middle, "Map Height", Lang.Pick(rus, "Length", "Длина"), -180f, MinSide, maxY, 2f, current.mapSize.y, t => map.mapSizeYvalueText = t, v =>
        {
            map.SetMapSizeY(v);
            arenaChanged = true;
        });
        Stepper(e, middle, "Obstacles", Lang.Pick(rus, "Obstacles", "Препятствия"), -300f, 0f, 0.6f, 0.05f, current.obstaclePercent, t => map.obstaclePercentChangeText = t, v =>
        {
            map.obstaclePercentValue(v);
            arenaChanged = true;
        });
        // The start values are what the arena in place was built from.
        arenaChanged = false;

        var colour = ModeUi.Button(e, middle, "Colour", Lang.Pick(rus, "COLOUR", "ЦВЕТ"), new Vector2(-118f, -400f), new Vector2(224f, 70f),
            current.foregroundColour, 30f);
        map.RandomColorButton = colour.GetComponent<UIImage>();
        colour.OnClick.AddListener(() =>
        {
            map.RandomColor();
            arenaChanged = true;
            // The button wears the new colour in every state, its caption readable on it.
            var c = map.RandomColorButton!.Color;
            colour.Colors = ModeUi.Looks(c, ModeUi.Luma(c) > 0.55f ? ModeUi.DarkText : ColorRgba.White);
            var label = ModeUi.CaptionOf(colour);
            if (label != null) label.Color = colour.Colors.Value.LabelNormal;
        });
        var rebuild = ModeUi.Button(e, middle, "Rebuild", Lang.Pick(rus, "REBUILD", "ПОСТРОИТЬ"), new Vector2(118f, -400f), new Vector2(224f, 70f),
            ModeUi.Secondary, 30f);
        rebuild.OnClick.AddListener(() =>
        {
            Rebuild(scene);
            arenaChanged = false;
        });

        // ---- the stopwatch, top right, on screen during play ----
        // On a canvas of its own under the HUD's, so the game-over panel keeps the pointer and the focus.
        var watchRoot = e.CreateObject("Stopwatch Canvas");
        var watchCanvas = watchRoot.AddComponent<Canvas>();
        watchCanvas.ReferenceResolution = new Vector2(1920f, 1080f);
        watchCanvas.SortOrder = StopwatchSortOrder;
        var watch = ModeUi.Rect(e, watchRoot.Transform, "Stopwatch", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -28f), new Vector2(340f, 176f));
        ModeUi.Image(e, watch, new ColorRgba(0.04f, 0.05f, 0.08f, 0.72f), 0.18f);
        ModeUi.Label(e, watch.Transform, "Caption", Lang.Pick(rus, "STOPWATCH", "СЕКУНДОМЕР"), 26f, new Vector2(0f, 64f), new Vector2(320f, 36f), ModeUi.CaptionColour);
        var timeText = ModeUi.Label(e, watch.Transform, "Time", "", 48f, new Vector2(0f, 14f), new Vector2(320f, 60f), ColorRgba.White);
        var stopwatch = timeText.SceneObject.AddComponent<TIMER2>();
        var watchStart = ModeUi.Button(e, watch.Transform, "Start", Lang.Pick(rus, "START", "СТАРТ"), new Vector2(-80f, -52f), new Vector2(150f, 52f),
            ModeUi.Action, 26f);
        var watchStop = ModeUi.Button(e, watch.Transform, "Stop", Lang.Pick(rus, "STOP", "СТОП"), new Vector2(80f, -52f), new Vector2(150f, 52f),
            ModeUi.Secondary, 26f);
        watchStart.OnClick.AddListener(stopwatch.ClickStart);
        watchStop.OnClick.AddListener(stopwatch.ClickStop);
        // On screen once play has begun (the page covers that corner).
        watch.SceneObject.SetActive(false);

        // ---- the gun, the information panel and the start button ----
        Heading(e, right, Lang.Pick(rus, "GUN", "ОРУЖИЕ"), 330f);
        var frame = ModeUi.Centred(e, right, "Gun Picture", new Vector2(0f, 190f), new Vector2(440f, 190f));
        ModeUi.Image(e, frame, new ColorRgba(0.78f, 0.8f, 0.85f), 0.12f);
        var picture = ModeUi.Centred(e, frame.Transform, "Picture", Vector2.Zero, new Vector2(GunIcon.PictureWidth * 2f, GunIcon.PictureHeight * 2f));
        mode.targetButton = ModeUi.Image(e, picture, ColorRgba.White, 0f);
        mode.gunsImage = GunIcon.Pictures;
        mode.whatGunEquip = ModeUi.Label(e, right, "Gun Name", "", 40f, new Vector2(0f, 55f), new Vector2(460f, 60f), ColorRgba.White);
        ModeUi.Label(e, right, "Gun Hint", Lang.Pick(rus, "Change the gun in the menu's shop.", "Оружие меняется в магазине меню."), 26f,
            new Vector2(0f, 0f), new Vector2(460f, 64f), ModeUi.CaptionColour);

        var infoButton = ModeUi.Button(e, right, "Info", Lang.Pick(rus, "HOW IT WORKS", "КАК ЭТО РАБОТАЕТ"), new Vector2(0f, -140f), new Vector2(400f, 76f),
            ModeUi.Secondary, 30f);
        infoButton.OnClick.AddListener(info.OnOffInfoPanel);
        var start = ModeUi.Button(e, right, "Start", Lang.Pick(rus, "START", "НАЧАТЬ"), new Vector2(0f, -330f), new Vector2(400f, 120f), ModeUi.Action, 52f);
        start.OnClick.AddListener(() =>
        {
            // Settings changed since the last build make the first arena.
            if (arenaChanged) Rebuild(scene);
            arenaChanged = false;
            mode.StartGame();
            // Held once more for the countdown, which lets play begin.
            scene.Flow.Pause.StopTime();
            countdown.Enabled = true;
            watch.SceneObject.SetActive(true);
            e.UIEvents.Selected = null;
        });

        mode.blockedButtons = blocked.ToArray();
        mode.blockedButtonsText = blockedTexts.ToArray();

        // ---- information panel, over the page ----
        var infoPanel = ModeUi.Centred(e, page.Transform, "Info Panel", Vector2.Zero, new Vector2(1240f, 760f));
        ModeUi.Image(e, infoPanel, new ColorRgba(0.07f, 0.08f, 0.12f, 0.99f), 0.06f, catches: true);
        ModeUi.Label(e, infoPanel.Transform, "Title", Lang.Pick(rus, "HOW IT WORKS", "КАК ЭТО РАБОТАЕТ"), 52f, new Vector2(0f, 310f), new Vector2(1100f, 70f), ModeUi.Gold);
        ModeUi.Label(e, infoPanel.Transform, "Text", Lang.Pick(rus,
                "Pick the enemy kinds that may appear and the pickups that drop; Clear empties a list so you can pick again. " +
                "Time between enemies sets how fast they come; the pickup timer, how seldom pickups drop. " +
                "The arena's size, obstacles and colour take effect with Rebuild or Start, and every wave builds a new arena with them. " +
                "Creative mode keeps no records. Locked kinds open at best wave 5.",
                "Выберите виды врагов, которые будут появляться, и выпадающие предметы; «Сбросить» очищает список, чтобы выбрать заново. " +
                "Время между врагами задаёт, как часто они приходят; таймер предметов — как редко выпадают предметы. " +
                "Размер арены, препятствия и цвет применяются кнопками «Построить» или «Начать», и каждая волна строит с ними новую арену. " +
                "Творческий режим не ведёт рекордов. Закрытые виды открываются с рекордом в 5 волн."),
            32f, new Vector2(0f, 20f), new Vector2(1120f, 480f), ModeUi.SoftWhite);
        var close = ModeUi.Button(e, infoPanel.Transform, "Close", Lang.Pick(rus, "CLOSE", "ЗАКРЫТЬ"), new Vector2(0f, -300f), new Vector2(320f, 84f),
            ModeUi.Action, 36f);
        void CloseInfo()
        {
            info.OnOffInfoPanel();
            e.UIEvents.EndModal(close);
            e.UIEvents.Selected = start.SceneObject;
        }
        close.OnClick.AddListener(CloseInfo);
        // While the panel is open the keys and the pad stay on it, and Cancel (Escape, the pad's east button) closes
        // it rather than pausing the game behind it.
        infoButton.OnClick.AddListener(() =>
        {
            if (infoPanel.SceneObject.ActiveSelf)
            {
                e.UIEvents.BeginModal(close, infoPanel.SceneObject, CloseInfo);
                e.UIEvents.Selected = close.SceneObject;
            }
            else e.UIEvents.EndModal(close);
        });
        infoPanel.SceneObject.SetActive(false);
        info._infoPanel = infoPanel.SceneObject;

        e.UIEvents.Selected = start.SceneObject;
        var parts = new Parts
        {
            Mode = mode, Info = info, Stopwatch = stopwatch, StartButton = start, StopwatchStart = watchStart, StopwatchStop = watchStop,
            Rebuild = rebuild, KindButtons = kindButtons, PickupButtons = pickupButtons,
        };
        scene.Creative = parts;
        return parts;
    }

    /// <summary>The smallest arena side the page offers.</summary>
    public const float MinSide = 7f;

    private static float MaxOddSide(float max)
    {
        int side = (int)MathF.Floor(float.IsFinite(max) ? max : MinSide);
        if (side % 2 == 0) side--;
        return MathF.Max(MinSide, side);
    }

    /// <summary>Builds the arena again from the edited map and puts the player back on its centre tile.</summary>
    private static void Rebuild(FSceneBuilder.PlayScene scene)
    {
        var map = scene.Map;
        map.ApplyMapSizeValue();
        map.GenerateMap();
        var player = scene.Player;
        if (player == null || player.IsDestroyed) return;
        var centre = map.GetTileFromPosition(Vector3.Zero);
        if (centre == null) return;
        // As a new wave does: one unit over the centre tile, never lower than the player stood.
        var to = centre.Position + Vector3.UnitY;
        to.Y = MathF.Max(to.Y, player.Transform.Position.Y);
        player.Transform.Position = to;
    }

    private static string KindName(string kind, bool rus) => kind switch
    {
        "Chaser" => Lang.Pick(rus, "Chaser", "Преследователь"),
        "Runner" => Lang.Pick(rus, "Runner", "Бегун"),
        "Brute" => Lang.Pick(rus, "Brute", "Громила"),
        "Gunner" => Lang.Pick(rus, "Gunner", "Стрелок"),
        _ => kind,
    };

    /// <summary>A choice button: grey while offered, green (its not-usable look) once chosen.</summary>
    private static Button ChoiceButton(GameEngine e, Transform parent, string name, string caption, Vector2 position, Vector2 size, float fontSize)
    {
        var button = ModeUi.Button(e, parent, name, caption, position, size, ModeUi.Secondary, fontSize);
        button.Colors = ModeUi.Looks(ModeUi.Secondary, ColorRgba.White) with { Disabled = Chosen, LabelDisabled = ColorRgba.White };
        return button;
    }

    /// <summary>A chosen kind or pickup is not offered again until its list is cleared; it shows a tick.</summary>
    private static void SetChoice(Button button, bool chosen)
    {
        button.Interactable = !chosen;
        var label = ModeUi.CaptionOf(button);
        if (label == null) return;
        const string tick = "✓ ";
        bool ticked = label.Text.StartsWith(tick, StringComparison.Ordinal);
        if (chosen && !ticked) label.Text = tick + label.Text;
        else if (!chosen && ticked) label.Text = label.Text.Substring(tick.Length);
    }

    private static Transform Column(GameEngine e, Transform panel, string name, float x) =>
        ModeUi.Centred(e, panel, name, new Vector2(x, -20f), new Vector2(520f, 880f)).Transform;

    private static void Heading(GameEngine e, Transform column, string text, float y) =>
        ModeUi.Label(e, column, "Heading", text, 34f, new Vector2(0f, y), new Vector2(500f, 50f), ModeUi.Gold);

    /// <summary>
    /// A caption with the value at its right over a slider. The slider moves in whole steps of <paramref name="step"/>
    /// from <paramref name="min"/> to <paramref name="max"/> (so repeated moves never drift); each value is handed to
    /// <paramref name="apply"/>, which writes the value text, at once for the start value too.
    /// </summary>
    private static Slider Stepper(GameEngine e, Transform column, string name, string caption, float y, float min, float max, float step,
        float start, Action<UIText> bind, Action<float> apply)
    {
        var row = ModeUi.Centred(e, column, name, new Vector2(0f, y), new Vector2(480f, 110f));
        var captionRect = ModeUi.Rect(e, row.Transform, "Caption", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(330f, 44f));
        ModeUi.Text(e, captionRect, caption, 28f, ModeUi.CaptionColour, TextAlign.MiddleLeft).ShrinkToFit = true;
        var valueRect = ModeUi.Rect(e, row.Transform, "Value", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(150f, 44f));
        var value = ModeUi.Text(e, valueRect, "", 32f, ColorRgba.White, TextAlign.MiddleRight);
        bind(value);

        int steps = Math.Max(1, (int)MathF.Round((max - min) / step));
        int at = Math.Clamp((int)MathF.Round((start - min) / step), 0, steps);
        float ValueAt(float k) => MathF.Round((min + MathF.Round(k) * step) * 1000f) / 1000f;
        var slider = ModeUi.Slider(e, row.Transform, "Slider", new Vector2(0f, -24f), new Vector2(460f, 34f), steps);
        slider.SetValueWithoutNotify(at);
        slider.OnValueChanged.AddListener(k => apply(ValueAt(k)));
        apply(ValueAt(at));
        return slider;
    }
}
