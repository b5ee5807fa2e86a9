/*
 * Builds the menu scene in code: an arena with seven wandering figures, and over it one canvas
 * with the pages. BuildMenu sets the order: background, then Pages, then the fillers and extra
 * builders, which work on the finished MenuParts. Pages creates each page up front, hides all but
 * the main one, and hands their roots and controls to a single MenuManager, which the button
 * handlers call to move between them. Some texts and marks follow the language in force during the
 * build. Row columns are shared too: later builders add settings below the rows made here.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Player;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>
/// "Menu": the hub of the game over a living arena (figures wandering over a generated arena, driven by
/// <see cref="NavMeshRandom"/>). Pages: the main page (title, Play, Options, Exit, the coin balance and the tiles of the
/// entry pages), the mode selection, the options with the general, graphics and gamepad pages, and one titled page
/// per entry (shop, skins, missions, statistics, reward, adverts, leaderboards, achievements), filled by their own
/// builders through <see cref="EntryPages"/>.
/// </summary>
public static class MenuBuilder
{
    /// <summary>Fills an entry page's content area (the page already has its title and Back button).</summary>
    public delegate void PageFiller(GameEngine engine, UiStyle.PagePanel page, MenuManager menu);

    /// <summary>One entry of the main page: its tile, its page's title, and what fills the page (null: empty for now).</summary>
    public sealed record EntryPage(string Name, string English, string Russian, PageFiller? Fill);

    /// <summary>The entry pages in the order of the main page's tiles (two columns, read left to right).</summary>
    public static readonly EntryPage[] EntryPages =
    {
        new("Shop", "SHOP", "МАГАЗИН", MenuPages.ShopPanel.Fill),
        new("Skins", "SKINS", "СКИНЫ", MenuPages.SkinsPanel.Fill),
        new("Missions", "MISSIONS", "МИССИИ", MenuPages.MissionsPanel.Fill),
        new("Statistics", "STATISTICS", "СТАТИСТИКА", MenuPages.StatisticsPanel.Fill),
        new("Reward", "DAILY REWARD", "НАГРАДА", MenuPages.RewardPanel.Fill),
        new("Adverts", "FREE COINS", "БЕСПЛАТНЫЕ МОНЕТЫ", MenuPages.AdvertsPanel.Fill),
        new("Leaderboards", "LEADERBOARDS", "РЕКОРДЫ", MenuPages.LeaderboardsPanel.Fill),
        new("Achievements", "ACHIEVEMENTS", "ДОСТИЖЕНИЯ", MenuPages.AchievementsPanel.Fill),
    };

    /// <summary>What a test or another builder may want to reach after the build.</summary>
    public sealed class MenuParts
    {
        /// <summary>
        /// Shared by the page builders; the buttons made here call its methods, and its fields are
        /// filled while the pages are built.
        /// </summary>
        public required MenuManager Manager { get; init; }
        public required Canvas Canvas { get; init; }
        public required Button PlayButton { get; init; }
        public required Button OptionsButton { get; init; }
        public required Button ExitButton { get; init; }
        /// <summary>
        /// The same text that the Coins component on the balance panel was given, so a change made
        /// by either shows in one place.
        /// </summary>
        public required UIText CoinText { get; init; }
        /// <summary>The mode cards by scene name.</summary>
        public required Dictionary<string, Button> ModeButtons { get; init; }
        /// <summary>
        /// Keyed by EntryPage.Name, plus "Mode" and "Options"; the main page is not in it. Keys are
        /// case-sensitive.
        /// </summary>
        public required Dictionary<string, UiStyle.PagePanel> Pages { get; init; }
        /// <summary>
        /// The tiles of the main page under the same names as their entries in Pages; "Mode" and
        /// "Options" have no tile here.
        /// </summary>
        public required Dictionary<string, Button> EntryButtons { get; init; }
        public required Button GeneralTab { get; init; }
        public required Button GraphicsTab { get; init; }
        public required Button GamepadTab { get; init; }
        public required Toggle ShakeCheck { get; init; }
        /// <summary>
        /// The mark under the language in force is a child of one of these two buttons, set once
        /// during the build.
        /// </summary>
        public required Button EnglishButton { get; init; }
        public required Button RussianButton { get; init; }
        /// <summary>Rows of the settings pages, for more settings to be added below the menu's own.</summary>
        public required UiStyle.Column GeneralRows { get; init; }
        /// <summary>
        /// Already holds the quality row and its hint, so the next row asked for lands below them.
        /// </summary>
        public required UiStyle.Column GraphicRows { get; init; }
        /// <summary>
        /// Already holds the five lines that explain the pad's controls; settings added later
        /// follow them.
        /// </summary>
        public required UiStyle.Column GamepadRows { get; init; }
        public required FirstRunTotorial FirstRun { get; init; }
    }

    /// <summary>
    /// Runs the same build and drops the parts, for a caller that needs just an action on the
    /// engine.
    /// </summary>
    public static void Build(GameEngine engine) => BuildMenu(engine);

    /// <summary>
    /// Returns the controls once every builder has run. BeginBuild is paired with EndBuild in the
    /// finally block, so the engine leaves its building state even when a builder throws; the
    /// exception still reaches the caller.
    /// </summary>
    public static MenuParts BuildMenu(GameEngine engine)
    {
        // A paused or counting-down game may have left time frozen; the menu always runs.
        engine.Time.TimeScale = 1f;
        // Applied before the first text is created further down.
        TextSize.Apply(engine);
        engine.BeginBuild();
        try
        {
            AudioTemplates.AddTo(engine);
            Background(engine);
            // Must come before the calls below: they need the manager, the page panels and the row
            // columns that this returns.
            var parts = Pages(engine);
            FillEntryPages(engine, parts);
            // Gets the parts with the row columns part filled, so the order of these builders
            // decides the order of added rows.
            SettingsPages.AddTo(engine, parts);
            AccessPages.AddTo(engine, parts);
            // The mode unlocks go to the game services as achievements.
            parts.Manager.playGames = MenuPages.MenuProgression.PlayGames(engine, parts.Manager);
            return parts;
        }
        finally { engine.EndBuild(); }
    }

    // ------------------------------------------------------------------ the living arena behind the menu

    private static readonly Material[] WandererSkins =
    {
        new("Wanderer Red", new ColorRgba(0.86f, 0.28f, 0.25f)),
        new("Wanderer Violet", new ColorRgba(0.55f, 0.36f, 0.85f)),
        new("Wanderer Green", new ColorRgba(0.35f, 0.75f, 0.42f)),
    };
    /// <summary>
    /// One material for all the figures; just the body colour differs between them.
    /// </summary>
    private static readonly Material Visor = new("Wanderer Visor", new ColorRgba(0.08f, 0.08f, 0.1f));
    /// <summary>
    /// Unlit, so the eyes keep their full colour under the dimmed sun.
    /// </summary>
    private static readonly Material Eye = new("Wanderer Eye", new ColorRgba(1f, 0.95f, 0.55f)) { Shader = "Unlit" };

    /// <summary>
    /// Builds the arena, camera, light, lure and figures. It makes no interface, so it shares
    /// nothing with Pages but the engine.
    /// </summary>
    private static void Background(GameEngine engine)
    {
        var content = GameContent.Shared(engine.Log);
        // Takes the maps of the Levels mode, so index 0 below means the first of that set.
        var maps = content.MapsFor(SceneNames.FScene);
        var generator = ArenaTemplates.CreateGenerator(engine, maps);
        // The first arena of Levels: the menu costs no more to draw than the start of a game.
        generator.mapIndex = 0;

        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 50f;
        // From here to the point looked at, the view drops 12.5 over about 13.9 along the ground,
        // so it looks down at roughly 42 degrees.
        camera.Transform.Position = new Vector3(-6.5f, 12.5f, -12.5f);
        camera.Transform.LookAt(new Vector3(-2.6f, 0f, 0.8f));

        var sun = engine.CreateObject("Sun");
        // A dimmer light than in play: the arena stays behind the menu's texts (no full-screen shade to draw).
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.62f;
        // The ambient part keeps the sides turned away from the sun from going black; raise it
        // together with the intensity or the contrast shifts.
        light.Ambient = new ColorRgba(0.22f, 0.24f, 0.29f);
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(55f, 40f, 0f));

        // Stands under the Player tag in the menu, so a lookup by that tag finds this object.
        var lure = engine.CreateObject("Lure");
        lure.Tag = Tags.Player;
        // The figures roam the part of the arena that shows between the main buttons and the tiles.
        var drift = lure.AddComponent<MenuLure>();
        drift.centre = new Vector2(-1.5f, -2f);
        drift.extent = new Vector2(4.5f, 3.5f);

        // A fixed seed gives the same starting places each time the menu is built. Adding or
        // reordering draws in the loop moves the figures after it.
        var random = new Random(17);
        for (int i = 0; i < 7; i++)
        {
            // The upper bound of Next is exclusive, so x and z are whole numbers from -6 to 6; x
            // is drawn first.
            var at = new Vector3(random.Next(-6, 7), EnemyTemplates.StandHeight, random.Next(-6, 7));
            // The remainders mix looks and habits without more random draws. For i = 5: skin 5 % 3
            // = 2 (green), speed 1.8 + 0.3 * 1 = 2.1, roaming radius 2 + 2 = 4. Skins repeat every
            // three figures and speeds every four, so the pairs vary.
            engine.Instantiate(Wanderer(WandererSkins[i % WandererSkins.Length], 1.8f + 0.3f * (i % 4), 2f + i % 3), at, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Gives a recipe, not a figure: the lambda keeps the skin, speed and radius it was called
    /// with, so each figure gets its own template. The radius is how far random points are picked,
    /// not the size of the body.
    /// </summary>
    private static Template<NavMeshRandom> Wanderer(Material skin, float speed, float radius) => new("Wanderer", e =>
    {
        var root = e.CreateObject("Wanderer");
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = speed;
        // The body's size for path finding, fixed for all figures and separate from the radius
        // parameter.
        agent.Radius = 0.45f;
        // The same height the figures are placed at, so the agent does not lift or sink them when
        // it takes over.
        agent.BaseOffset = EnemyTemplates.StandHeight;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        // The visible parts hang under a child, apart from the agent and driver on the root.
        var model = e.CreateObject("Model", root.Transform);
        var r = Quaternion.Identity;
        ModelParts.Part(e, model.Transform, "Body", PrimitiveShape.Capsule, skin, Vector3.Zero, r, Vector3.One);
        // Set forward on z, which makes it the face: the figure has to turn that way for it to
        // look where it walks.
        ModelParts.Part(e, model.Transform, "Visor", PrimitiveShape.Box, Visor, new Vector3(0f, 0.45f, 0.38f), r, new Vector3(0.7f, 0.22f, 0.3f));
        // The eyes mirror each other at x -0.17 and 0.17, and sit further forward than the visor's
        // centre (0.52 against 0.38) so that they show on it.
        ModelParts.Part(e, model.Transform, "Eye L", PrimitiveShape.Sphere, Eye, new Vector3(-0.17f, 0.46f, 0.52f), r, new Vector3(0.14f));
        ModelParts.Part(e, model.Transform, "Eye R", PrimitiveShape.Sphere, Eye, new Vector3(0.17f, 0.46f, 0.52f), r, new Vector3(0.14f));
        var driver = root.AddComponent<NavMeshRandom>();
        driver.random_point_radius = radius;
        driver.random_point_interval = 2.5f;
        // The template is typed by this component, so the driver is returned and not the root
        // object.
        return driver;
    });

    // ------------------------------------------------------------------ pages

    private static MenuParts Pages(GameEngine e)
    {
        // One canvas carries the main page, the other pages and the first run notice, all as
        // children of its transform.
        var canvas = UiStyle.Canvas(e, "Menu Canvas");
        var ui = canvas.Transform;
        // One object holds the manager, the language component and the click sound, so they live
        // and go together.
        var menuObj = e.CreateObject("Menu Manager");
        var menu = menuObj.AddComponent<MenuManager>();
        menuObj.AddComponent<Localization>();
        menuObj.AddComponent<UiClickSound>().click = SoundBank.Shared.Clip(SoundNames.ButtonClick);
        // Never null: the component was added to this same object two statements earlier.
        var language = menuObj.GetComponent<Localization>()!;


        // ---- main page ----
        var main = UiStyle.Fill(e, ui, "Main Menu");
        var mainTransition = main.SceneObject.AddComponent<PageTransition>();
        // Placed from the top left corner (0, 1), so a negative y goes down. The other slots
        // follow the same scheme with their own corner.
        var title = UiStyle.Slot(e, main.Transform, "Game Title", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(130f, -80f), new Vector2(900f, 140f));
        UiStyle.Label(title, "TILE ARENA", "TILE ARENA", 118f, TextAlign.MiddleLeft, UiStyle.Gold);
        var tagline = UiStyle.Slot(e, main.Transform, "Tagline", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, -220f), new Vector2(760f, 50f));
        UiStyle.Label(tagline, "Hold the arena. Survive the waves.", "Удержи арену. Переживи все волны.", 34f, TextAlign.MiddleLeft, UiStyle.CaptionColour);
        UiStyle.Accent(UiStyle.Slot(e, main.Transform, "Title Line", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, -282f), new Vector2(260f, 6f)));

        var column = UiStyle.Slot(e, main.Transform, "Main Buttons", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, -90f), new Vector2(600f, 480f));
        // A column keeps its own place: each Next gives the slot under the previous one, so the
        // order of calls is the order on screen.
        var rows = new UiStyle.Column(e, column.Transform);
        // Opens the mode selection; a game starts from a mode card, not from here.
        var play = UiStyle.Button(e, rows.Next("Play", 128f, 26f), "PLAY", "ИГРАТЬ", menu.SelectMode, UiStyle.ButtonKind.Primary, 54f);
        // Made without a handler, because its handler needs the tab marks, which do not exist yet.
        // It is attached in the options section below.
        var options = UiStyle.Button(e, rows.Next("Options", UiStyle.ButtonHeight), "OPTIONS", "НАСТРОЙКИ", null);
        var exit = UiStyle.Button(e, rows.Next("Exit", UiStyle.ButtonHeight), "EXIT", "ВЫХОД", menu.Exit);
        // Where keyboard and pad selection starts on this page.
        mainTransition.firstSelected = play;

        // Coin balance, top right.
        var coins = UiStyle.Slot(e, main.Transform, "Coin Balance", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-110f, -70f), new Vector2(340f, 96f));
        // The panel is decoration, so it must not take pointer hits.
        UiStyle.Panel(coins, UiStyle.PanelColour, 0.4f).RaycastTarget = false;
        var coinIcon = UiStyle.Slot(e, coins.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(58f, 58f));
        var coinImage = UiStyle.Panel(coinIcon, UiStyle.Gold, 0.5f);
        coinImage.RaycastTarget = false;
        UiStyle.Text(UiStyle.Fill(e, coinIcon.Transform, "Sign"), 34f, TextAlign.MiddleCenter, UiStyle.DarkText).Text = "$";
        // The left inset of 100 clears the coin, which ends at 24 + 58 = 82; the text is
        // right-aligned, so longer balances grow towards the coin.
        var coinValue = UiStyle.Fill(e, coins.Transform, "Value", 100f, 0f, 28f, 0f);
        var coinText = UiStyle.Text(coinValue, 50f, TextAlign.MiddleRight, UiStyle.TextColour);
        // Gets the text to write into; no balance is written to it here.
        var coinCounter = coins.SceneObject.AddComponent<Coins>();
        coinCounter.CoinTexts = coinText;

        // Entry tiles, right.
        var extras = UiStyle.Slot(e, main.Transform, "Extras", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-110f, -90f), new Vector2(820f, 560f));
        UiStyle.Panel(extras);
        UiStyle.Title(e, extras.Transform, "SHOP & PROGRESS", "МАГАЗИН И ПРОГРЕСС", -24f, 40f);
        var pages = new Dictionary<string, UiStyle.PagePanel>(StringComparer.Ordinal);
        var entryButtons = new Dictionary<string, Button>(StringComparer.Ordinal);
        // Makes the page and its tile together for each entry. The page comes first, since the
        // tile's handler needs its root.
        for (int i = 0; i < EntryPages.Length; i++)
        {
            var entry = EntryPages[i];
            // The last argument is what Back does: return to the main page.
            var page = UiStyle.Page(e, ui, entry.Name + " Page", entry.English, entry.Russian, menu.MainMenu);
            // Hidden until its tile calls OpenPage.
            page.Root.SetActive(false);
            // Tells the manager of the page; a page left out of this list would be unknown to it
            // as an entry page.
            menu.entryPages.Add(page.Root);
            pages[entry.Name] = page;
            // Two columns filled left to right. Entry 5 (Adverts) gets col 1, row 2, so x = 36 +
            // 384 = 420 and y = -128 - 208 = -336. The eighth tile ends at y = -528 in a panel 560
            // high, so a ninth entry would need a taller panel or smaller steps.
            int col = i % 2, row = i / 2;
            var tile = UiStyle.Slot(e, extras.Transform, entry.Name, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(36f + col * 384f, -128f - row * 104f), new Vector2(364f, 88f));
            // Declared inside the loop, so each tile's handler keeps its own page and not the last
            // one.
            var root = page.Root;
            entryButtons[entry.Name] = UiStyle.Button(e, tile, entry.English, entry.Russian, () => menu.OpenPage(root), textSize: 32f);
        }

        var hint = UiStyle.Slot(e, main.Transform, "Controls Hint", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(136f, 40f), new Vector2(1500f, 44f));
        UiStyle.Label(hint, "Arrows / d-pad: move   ·   Enter / A: choose   ·   Esc / B: back",
            "Стрелки / крестовина: выбор   ·   Enter / A: нажать   ·   Esc / B: назад", 26f, TextAlign.MiddleLeft, UiStyle.CaptionColour);

        // ---- mode selection ----
        var modePage = UiStyle.Page(e, ui, "Mode Page", "SELECT MODE", "ВЫБОР РЕЖИМА", menu.MainMenu);
        var modeButtons = new Dictionary<string, Button>(StringComparer.Ordinal);
        var cards = modePage.Content.Transform;
        // The key is the scene name that the card also passes to menu.Play, so a lookup and a
        // click speak of the same mode.
        modeButtons[SceneNames.FScene] = ModeCard(e, cards, menu, SceneNames.FScene, 0, 0, "LEVELS", "УРОВНИ",
            "Twenty waves. Health refills every wave.", "Двадцать волн. Здоровье пополняется каждую волну.", out var levelsCaption);
        // A stored value below zero counts as 0, so the card never shows a negative wave.
        int bestLevel = Math.Max(0, e.Protected.GetInt(Progression.StoreKeys.BestWaveLevel));
        // Written once during the build. A stored 12 gives "Best wave: 12"; the invariant culture
        // keeps the digits free of local formatting.
        levelsCaption.Text = Lang.Pick(Lang.IsRussian(e.Settings), "Best wave: ", "Лучшая волна: ") + bestLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Its caption stays empty here and goes to the manager below, unlike the Levels caption,
        // which is filled at once.
        modeButtons[SceneNames.FSceneInfinity] = ModeCard(e, cards, menu, SceneNames.FSceneInfinity, 1, 0, "INFINITY", "БЕСКОНЕЧНОСТЬ",
            "Endless waves on a new arena every time. How long can you last?", "Бесконечные волны, каждый раз новая арена. Сколько продержишься?", out var infinityCaption);
        modeButtons[SceneNames.FSceneHard] = ModeCard(e, cards, menu, SceneNames.FSceneHard, 2, 0, "SURVIVAL", "ВЫЖИВАНИЕ",
            "Health is not refilled between waves.", "Здоровье не восстанавливается между волнами.", out var hardCaption);
        // The caption is dropped: cards of the second row hide theirs.
        modeButtons[SceneNames.FSceneTutorial] = ModeCard(e, cards, menu, SceneNames.FSceneTutorial, 0, 1, "TUTORIAL", "ОБУЧЕНИЕ",
            "Learn to move, aim and shoot.", "Научись двигаться, целиться и стрелять.", out _);
        modeButtons[SceneNames.CreativeMode] = ModeCard(e, cards, menu, SceneNames.CreativeMode, 1, 1, "CREATIVE", "ТВОРЧЕСКИЙ",
            "Choose the enemies, pickups and arena yourself. No records.", "Сам выбери врагов, бонусы и арену. Без рекордов.", out _);
        menu.Mode = modePage.Root;
        // The manager gets both cards that start closed, with their captions, so it can open them
        // and write their status.
        menu.InfinityMode = modeButtons[SceneNames.FSceneInfinity];
        menu.HardMode = modeButtons[SceneNames.FSceneHard];
        // Closed from the start; nothing in this method opens them, so without the manager's work
        // they stay closed.
        menu.InfinityMode.Interactable = false;
        menu.HardMode.Interactable = false;
        menu.WhatMaxWaveNumber = infinityCaption;
        menu.WhatMaxWaveNumberForHard = hardCaption;
        // Levels is a safe start for the selection, since this build never closes that card.
        modePage.Transition.firstSelected = modeButtons[SceneNames.FScene];
        modePage.Root.SetActive(false);
        pages["Mode"] = modePage;

        // ---- options ----
        var optionsPage = UiStyle.Page(e, ui, "Options Page", "OPTIONS", "НАСТРОЙКИ", menu.MainMenu, new Vector2(1560f, 880f));
        var tabs = UiStyle.Slot(e, optionsPage.Content.Transform, "Tabs", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(360f, 400f));
        var tabRows = new UiStyle.Column(e, tabs.Transform);
        // The page switch is the first listener of each tab; the marks are switched by further
        // listeners added below.
        var generalTab = UiStyle.Button(e, tabRows.Next("General", 88f), "GENERAL", "ОБЩИЕ", menu.ActiveGeneralSetting);
        var graphicsTab = UiStyle.Button(e, tabRows.Next("Graphics", 88f), "GRAPHICS", "ГРАФИКА", menu.ActiveGraphicSetting);
        var gamepadTab = UiStyle.Button(e, tabRows.Next("Gamepad", 88f), "GAMEPAD", "ГЕЙМПАД", menu.ActiveGamepadSetting);
        var generalMark = TabMark(e, generalTab);
        // The graphics mark belongs to the manager. The listeners below switch the general and
        // gamepad marks and leave this one alone.
        menu._fpsSelectIndicator = TabMark(e, graphicsTab);
        var gamepadMark = TabMark(e, gamepadTab);
        generalTab.OnClick.AddListener(() => { generalMark.SetActive(true); gamepadMark.SetActive(false); });
        graphicsTab.OnClick.AddListener(() => { generalMark.SetActive(false); gamepadMark.SetActive(false); });
        gamepadTab.OnClick.AddListener(() => { generalMark.SetActive(false); gamepadMark.SetActive(true); });
        optionsPage.Transition.firstSelected = generalTab;
        // Opening the options starts on the general page whatever tab was used last. No tab is
        // clicked here, so the marks that the tab listeners would switch are set by hand.
        options.OnClick.AddListener(() =>
        {
            menu.Options();
            menu.ActiveGeneralSetting();
            generalMark.SetActive(true);
            gamepadMark.SetActive(false);
        });

        // The left inset of 400 leaves the 360 wide tab column and a gap of 40.
        var settingsArea = UiStyle.Fill(e, optionsPage.Content.Transform, "Settings", 400f, 0f, 0f, 0f);
        // The with expression makes a copy at 0.6 alpha; the shared colour is unchanged.
        UiStyle.Panel(settingsArea, UiStyle.InsetColour with { A = 0.6f }, 0.03f);

        // General: volumes, camera shake, language.
        var general = UiStyle.Fill(e, settingsArea.Transform, "General Settings");
        // Passed on in the returned parts, so its place below the last row here is kept for more
        // settings.
        var generalRows = new UiStyle.Column(e, general.Transform, 30f, 40f);
        var master = UiStyle.Slider(e, UiStyle.Row(e, generalRows.Next("Master Volume", 76f), "Master volume", "Общая громкость"));
        var music = UiStyle.Slider(e, UiStyle.Row(e, generalRows.Next("Music Volume", 76f), "Music", "Музыка"));
        var effects = UiStyle.Slider(e, UiStyle.Row(e, generalRows.Next("Effects Volume", 76f), "Effects", "Эффекты"));
        master.OnValueChanged.AddListener(menu.SetMasterVolume);
        music.OnValueChanged.AddListener(menu.SetMusicVolume);
        effects.OnValueChanged.AddListener(menu.SetSfxVolume);
        // The order matters: 0 is master, 1 music, 2 effects. Swapping two entries would make a
        // slider stand for another volume than the one its listener sets.
        menu.volumeSliders = new Slider?[] { master, music, effects };
        var shake = UiStyle.CheckMark(e, generalRows.Next("Camera Shake", 80f), "Camera shake", "Тряска камеры");
        shake.OnClick.AddListener(menu.ShakeOnOff);
        // Hands over the tick image, so the manager can show the stored state of the shake
        // setting.
        menu.ShakeToggle = shake.Graphic;
        var languageRow = UiStyle.Row(e, generalRows.Next("Language", 80f), "Language", "Язык");
        // Each language is named in its own tongue in both versions, so a player can find it
        // whatever language is on.
        var eng = UiStyle.Button(e, UiStyle.Half(e, languageRow, 0), "English", "English", language.language_Eng, textSize: 34f);
        var rus = UiStyle.Button(e, UiStyle.Half(e, languageRow, 1), "Русский", "Русский", language.language_Rus, textSize: 34f);
        // Read once and used both for the mark here and for the quality names below.
        bool russian = Lang.IsRussian(e.Settings);
        LanguageMark(e, russian ? rus : eng);
        menu.GeneralSettings = general.SceneObject;

        // Graphics: the quality level.
        var graphics = UiStyle.Fill(e, settingsArea.Transform, "Graphic Settings");
        var graphicRows = new UiStyle.Column(e, graphics.Transform, 30f, 40f);
        var quality = UiStyle.Dropdown(e, UiStyle.Row(e, graphicRows.Next("Quality", 80f), "Quality", "Качество"));
        // SetQuality takes no argument, so the chosen index is ignored here and the manager reads
        // the choice from the dropdown given to it below.
        quality.OnValueChanged.AddListener(_ => menu.SetQuality());
        menu.dropDown = quality;
        // Both lists run from lowest to highest with six names each, so a position means the same
        // level in either language. Keep them in step.
        menu.qualityNames = russian
            ? new[] { "Очень низкое", "Низкое", "Среднее", "Высокое", "Очень высокое", "Ультра" }
            : new[] { "Very low", "Low", "Medium", "High", "Very high", "Ultra" };
        UiStyle.Label(graphicRows.Next("Quality Hint", 90f), "Lower levels draw fewer effects and a smaller picture, for a steadier frame rate.",
            "Низкие уровни рисуют меньше эффектов и картинку поменьше ради ровной частоты кадров.", UiStyle.CaptionSize, TextAlign.UpperLeft, UiStyle.CaptionColour);
        // Graphics and gamepad start hidden while general stays on, which matches the page that
        // the options open with.
        graphics.SceneObject.SetActive(false);
        menu.GraphicSettings = graphics.SceneObject;

        // Gamepad: how the pad plays (its settings join these rows).
        var gamepad = UiStyle.Fill(e, settingsArea.Transform, "Gamepad Settings");
        var gamepadRows = new UiStyle.Column(e, gamepad.Transform, 30f, 40f);
        PadLine(e, gamepadRows, "Left stick", "Левый стик", "move", "движение");
        PadLine(e, gamepadRows, "Right stick", "Правый стик", "aim and fire", "прицел и огонь");
        PadLine(e, gamepadRows, "X / Square", "X / Квадрат", "reload", "перезарядка");
        PadLine(e, gamepadRows, "B / Circle", "B / Круг", "pause, back", "пауза, назад");
        PadLine(e, gamepadRows, "Start", "Start", "back to the menu", "выход в меню");
        gamepad.SceneObject.SetActive(false);
        menu.GamepadPage = gamepad.SceneObject;
        menu.optionsMenuHolder = optionsPage.Root;
        optionsPage.Root.SetActive(false);
        pages["Options"] = optionsPage;
        // The main page is never hidden during the build, so it is the one that shows first.
        menu.mainManuHolder = main.SceneObject;
        menu._fpsSelectIndicator.SetActive(false);

        // ---- first run notice ----
        var firstRunObj = e.CreateObject("First Run");
        var firstRun = firstRunObj.AddComponent<FirstRunTotorial>();
        // A full layer with a dim image, and a panel on it with two texts that are shown
        // separately.
        var noticeLayer = UiStyle.Fill(e, ui, "Tutorial Notice");
        var noticeDim = UiStyle.Panel(noticeLayer, new ColorRgba(0.01f, 0.01f, 0.02f, 0.7f), 0f);
        var notice = UiStyle.Slot(e, noticeLayer.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 300f));
        var noticeImage = UiStyle.Panel(notice, new ColorRgba(0.06f, 0.07f, 0.1f), 0.1f);
        var newMode = UiStyle.Slot(e, notice.Transform, "New Mode", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 90f));
        UiStyle.Label(newMode, "WELCOME TO THE ARENA", "ДОБРО ПОЖАЛОВАТЬ НА АРЕНУ", UiStyle.HeadingSize, TextAlign.MiddleCenter, UiStyle.Gold);
        var loading = UiStyle.Slot(e, notice.Transform, "Loading Tutorial", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 70f));
        UiStyle.Label(loading, "Loading the tutorial…", "Загрузка обучения…", UiStyle.BodySize + 4f, TextAlign.MiddleCenter);
        // Both texts start hidden; FirstRunTotorial receives them as objects to switch on.
        newMode.SceneObject.SetActive(false);
        loading.SceneObject.SetActive(false);
        firstRun.NewModeText = newMode.SceneObject;
        firstRun.LoadTutorialText = loading.SceneObject;
        // The panel and the dim layer show while either notice does.
        noticeImage.Enabled = false;
        // Images are switched off and not the layer's object, which stays active so that the
        // backdrop component on it can go on running.
        noticeDim.Enabled = false;
        var backdrop = noticeLayer.SceneObject.AddComponent<NoticeBackdrop>();
        // The backdrop watches these objects and switches the images below; a third notice would
        // have to be added here to get a backdrop.
        backdrop.notices = new[] { newMode.SceneObject, loading.SceneObject };
        backdrop.images = new[] { noticeDim, noticeImage };

        return new MenuParts
        {
            Manager = menu, Canvas = canvas, PlayButton = play, OptionsButton = options, ExitButton = exit, CoinText = coinText,
            ModeButtons = modeButtons, Pages = pages, EntryButtons = entryButtons, GeneralTab = generalTab, GraphicsTab = graphicsTab,
            GamepadTab = gamepadTab, ShakeCheck = shake, EnglishButton = eng, RussianButton = rus, GeneralRows = generalRows,
            GraphicRows = graphicRows, GamepadRows = gamepadRows, FirstRun = firstRun,
        };
    }

    /// <summary>Fills the entry pages' content with their builders (called after the pages exist).</summary>
    public static void FillEntryPages(GameEngine e, MenuParts parts)
    {
        // Runs in the order of the tiles. An entry without a filler, or without a page under its
        // name, is skipped and leaves its page with just the title and Back.
        foreach (var entry in EntryPages)
            if (entry.Fill != null && parts.Pages.TryGetValue(entry.Name, out var page)) entry.Fill(e, page, parts.Manager);
    }

    /// <summary>
    /// Makes one card and returns its button; the status line comes back through caption for the
    /// caller to fill. The row decides the size and whether that line shows, so a third row would
    /// land on top of the second.
    /// </summary>
    private static Button ModeCard(GameEngine e, Transform parent, MenuManager menu, string scene, int col, int row,
        string english, string russian, string aboutEnglish, string aboutRussian, out UIText caption)
    {
        // Three tall cards in the first row, two wide ones under them.
        float width = row == 0 ? 440f : 668f, height = row == 0 ? 330f : 170f;
        // Both rows end at the same right edge: 2 * 470 + 440 = 1380 and 712 + 668 = 1380. The
        // second row starts at -360, which leaves 30 under cards 330 high.
        float x = row == 0 ? col * 470f : col * 712f;
        float y = row == 0 ? 0f : -360f;
        var rect = UiStyle.Slot(e, parent, scene, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y), new Vector2(width, height));
        var button = UiStyle.BareButton(rect, () => menu.Play(scene));
        var name = UiStyle.Slot(e, rect.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(width - 40f, 64f));
        // A bare button has no text of its own, so the label made here is attached to it.
        button.Label = UiStyle.Label(name, english, russian, 46f, TextAlign.MiddleCenter);
        float aboutHeight = row == 0 ? 150f : 54f;
        var about = UiStyle.Slot(e, rect.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(width - 48f, aboutHeight));
        UiStyle.Label(about, aboutEnglish, aboutRussian, UiStyle.CaptionSize, TextAlign.UpperCenter, UiStyle.CaptionColour);
        var status = UiStyle.Slot(e, rect.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(width - 40f, 50f));
        caption = UiStyle.Text(status, 30f, TextAlign.MiddleCenter, UiStyle.Gold);
        // A wide card has no room for the line: the description covers 88 to 142 from the top, and
        // the caption would cover 102 to 152 of the 170.
        if (row == 1) status.SceneObject.SetActive(false);
        var look = status.SceneObject.AddComponent<LockedLook>();
        look.button = button;
        look.caption = caption;
        look.lockedColour = UiStyle.LockedColour;
        look.openColour = UiStyle.Gold;
        return button;
    }

    /// <summary>
    /// Adds a thin bar at the tab's left edge and returns it hidden; the caller decides when it
    /// shows.
    /// </summary>
    private static SceneObject TabMark(GameEngine e, Button tab)
    {
        var mark = UiStyle.Slot(e, tab.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(8f, 52f));
        UiStyle.Accent(mark);
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    /// <summary>
    /// Returns nothing, so the bar stays under the button chosen during the build.
    /// </summary>
    private static void LanguageMark(GameEngine e, Button chosen)
    {
        var mark = UiStyle.Slot(e, chosen.Transform, "Chosen", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(120f, 5f));
        UiStyle.Accent(mark);
    }

    /// <summary>
    /// Splits one row at 45 percent: the control on the left, what it does on the right. In a row
    /// 1000 wide that is 450 and 550.
    /// </summary>
    private static void PadLine(GameEngine e, UiStyle.Column rows, string control, string controlRu, string action, string actionRu)
    {
        var row = rows.Next(control, 64f, 10f);
        var left = UiStyle.Fill(e, row.Transform, "Control");
        // With the anchor moved, size and position are set to zero so the edges lie exactly on the
        // anchors; leftover offsets would shift the split.
        left.AnchorMax = new Vector2(0.45f, 1f);
        left.SizeDelta = Vector2.Zero;
        left.AnchoredPosition = Vector2.Zero;
        UiStyle.Label(left, control, controlRu, UiStyle.BodySize, TextAlign.MiddleLeft, UiStyle.Gold);
        var right = UiStyle.Fill(e, row.Transform, "Action");
        // The left edge moves to the same 0.45 at which the control's part ends, so the two never
        // overlap. Change both together.
        right.AnchorMin = new Vector2(0.45f, 0f);
        right.SizeDelta = Vector2.Zero;
        right.AnchoredPosition = Vector2.Zero;
        UiStyle.Label(right, action, actionRu, UiStyle.BodySize, TextAlign.MiddleLeft);
    }
}
