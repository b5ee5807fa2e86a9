/*
 * Lays the tutorial over a play scene that is already built. AddTo creates a canvas carrying a
 * TutorialScene, hands that component the scene's parts and the objects it works with, and wires
 * the buttons. Picture builds the frame of an instruction page, and the Draw methods fill its art
 * box. Control then runs through the handlers: two pages forward, a last button that releases the
 * countdown held back here, and later ObjectiveMet, which opens the banner whose button calls
 * LeaveTutorial. Keyboard and pad focus, in UIEvents.Selected, moves along with those steps.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;

namespace TileArena.Game.Scenes;

/// <summary>
/// The tutorial's own part of its play scene: three instruction pictures over frozen time (moving, aiming and
/// firing, the task), the objective line under the lives with its done mark, and the closing banner.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>
    /// A canvas of a higher sort order is drawn over a lower one, so this number decides which
    /// other canvases the pictures and the banner cover.
    /// </summary>
    public const int CanvasSortOrder = 20;

    /// <summary>
    /// Needs a finished play scene: it reads the spawner, the pause manager, the countdown and the
    /// HUD layout from it, and sets state on the last two. Texts are put together once, here, so a
    /// language or key changed afterwards does not reach labels already made.
    /// </summary>
    public static TutorialScene AddTo(GameEngine e, FSceneBuilder.PlayScene scene)
    {
        bool rus = Lang.IsRussian(e.Settings);
        // The pictures name the player's own keys and buttons.
        var bindings = Settings.KeyBindings.Load(e.Settings, e.Log);
        string Bound(Settings.BindAction a, bool pad) => bindings.Get(a, pad).DisplayName(rus);
        string moveKeys = Bound(Settings.BindAction.MoveUp, false) + " " + Bound(Settings.BindAction.MoveLeft, false) + " "
            + Bound(Settings.BindAction.MoveDown, false) + " " + Bound(Settings.BindAction.MoveRight, false);
        string reloadKeys = Bound(Settings.BindAction.Reload, false) + " / " + Bound(Settings.BindAction.Reload, true);
        var root = UiStyle.Canvas(e, "Tutorial", CanvasSortOrder).SceneObject;
        var tutorial = root.AddComponent<TutorialScene>();
        tutorial.spawner = scene.Spawner;
        tutorial.pauseManager = scene.Flow.Pause;
        // The scene's own wrapper reports through the platform the menu activated.
        tutorial.playGames = root.AddComponent<Services.PlayGames>();
        // The start countdown waits for the pictures: it begins when the last one closes.
        var countdown = scene.Flow.Countdown;
        countdown.Enabled = false;

        // ---- the objective, under the lives ----
        var task = ModeUi.Rect(e, root.Transform, "Objective", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -164f), new Vector2(640f, 110f));
        ModeUi.Image(e, task, new ColorRgba(0.04f, 0.05f, 0.08f, 0.72f), 0.18f);
        scene.Hud.Layout.BelowHealth = task; // moves down as the health panel grows with the text size
        var caption = ModeUi.Rect(e, task.Transform, "Caption", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -8f), new Vector2(440f, 36f));
        ModeUi.Text(e, caption, Lang.Pick(rus, "OBJECTIVE", "ЗАДАЧА"), 26f, ModeUi.CaptionColour, TextAlign.MiddleLeft);
        var line = ModeUi.Rect(e, task.Transform, "Task", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 10f), new Vector2(540f, 56f));
        tutorial.Task = ModeUi.Text(e, line, Lang.Pick(rus, TutorialScene.Objective, TutorialScene.ObjectiveRussian), 34f, ColorRgba.White,
            TextAlign.MiddleLeft, outline: true);
        // The done mark sits at the line's end; the closing banner comes with it.
        var done = ModeUi.Rect(e, task.Transform, "Task Done", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        var mark = ModeUi.Rect(e, done.Transform, "Done Mark", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-18f, 8f), new Vector2(64f, 60f));
        ModeUi.Text(e, mark, "✓", 52f, new ColorRgba(0.45f, 0.9f, 0.5f), outline: true);
        done.SceneObject.SetActive(false);
        tutorial.TaskDone = done.SceneObject;

        var banner = ModeUi.Centred(e, root.Transform, "Complete Banner", new Vector2(0f, -20f), new Vector2(1000f, 300f));
        ModeUi.Image(e, banner, ModeUi.PanelColour, 0.16f, catches: true);
        ModeUi.Label(e, banner.Transform, "Title", Lang.Pick(rus, "TUTORIAL COMPLETE", "ОБУЧЕНИЕ ПРОЙДЕНО"), 64f, new Vector2(0f, 70f),
            new Vector2(960f, 90f), ModeUi.Gold);
        ModeUi.Label(e, banner.Transform, "Text", Lang.Pick(rus, "You are ready for the real waves.", "Теперь вы готовы к настоящим волнам."), 34f,
            new Vector2(0f, 0f), new Vector2(960f, 50f), ModeUi.SoftWhite);
        var leave = ModeUi.Button(e, banner.Transform, "Continue", Lang.Pick(rus, "CONTINUE", "ДАЛЕЕ"), new Vector2(0f, -84f), new Vector2(380f, 90f),
            ModeUi.Action, 40f);
        leave.OnClick.AddListener(() => LeaveTutorial(e));
        banner.SceneObject.SetActive(false);

        // ---- the instruction pictures, over a dimmed screen that keeps the pointer off the sticks ----
        var all = ModeUi.Rect(e, root.Transform, "Instructions", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        ModeUi.Image(e, all, new ColorRgba(0f, 0f, 0f, 0.55f), 0f, catches: true);
        // Parent of the three pages, so switching this one object off removes the dimming and
        // whichever page is open.
        tutorial.AllTotorImage1 = all.SceneObject;

        // The arrow keys are mentioned only when the bindings let them move the player: with W, A,
        // S and D bound, the text offers "W A S D, the arrow keys or the gamepad's left stick",
        // otherwise "W A S D or the gamepad's left stick". Each language has its own test, so a
        // changed condition has to be made in both.
        var first = Picture(e, all.Transform, "Move", 1, Lang.Pick(rus, "MOVE", "ДВИЖЕНИЕ"),
            Lang.Pick(rus,
                bindings.ArrowKeysMove
                    ? $"Drag anywhere on the lower left of the screen to move, or use {moveKeys}, the arrow keys or the gamepad's left stick."
                    : $"Drag anywhere on the lower left of the screen to move, or use {moveKeys} or the gamepad's left stick.",
                bindings.ArrowKeysMove
                    ? $"Перетаскивайте палец или мышь в левой нижней части экрана, чтобы двигаться, или используйте {moveKeys}, стрелки или левый стик геймпада."
                    : $"Перетаскивайте палец или мышь в левой нижней части экрана, чтобы двигаться, или используйте {moveKeys} или левый стик геймпада."),
            Lang.Pick(rus, "NEXT", "ДАЛЕЕ"), out var next1);
        // The names go in one by one, as each is drawn on its own key; the joined moveKeys could
        // not be split reliably if a name held a space.
        DrawMoveArt(e, first.Transform, Bound(Settings.BindAction.MoveUp, false), Bound(Settings.BindAction.MoveLeft, false),
            Bound(Settings.BindAction.MoveDown, false), Bound(Settings.BindAction.MoveRight, false));
        var second = Picture(e, all.Transform, "Aim", 2, Lang.Pick(rus, "AIM AND FIRE", "ПРИЦЕЛ И СТРЕЛЬБА"),
            Lang.Pick(rus,
                $"Hold the aim stick on the lower right (or the gamepad's right stick) towards a target: the gun fires while you aim. The round button reloads, or {reloadKeys}.",
                $"Удерживайте стик прицела справа внизу (или правый стик геймпада) в сторону цели: оружие стреляет, пока вы целитесь. Круглая кнопка или {reloadKeys} — перезарядка."),
            Lang.Pick(rus, "NEXT", "ДАЛЕЕ"), out var next2);
        DrawAimArt(e, second.Transform);
        var third = Picture(e, all.Transform, "Task", 3, Lang.Pick(rus, "YOUR TASK", "ВАША ЗАДАЧА"),
            Lang.Pick(rus,
                "Destroy all enemies. Enemies appear on flashing tiles; keep moving, or they come up right under you. Hearts heal, and do not fall off the arena.",
                "Уничтожьте всех врагов. Враги появляются на мигающих плитках; не стойте на месте, иначе они появятся прямо под вами. Сердца лечат, и не падайте с арены."),
            Lang.Pick(rus, "PLAY", "ИГРАТЬ"), out var play);
        DrawTaskArt(e, third.Transform);
        second.SceneObject.SetActive(false);
        third.SceneObject.SetActive(false);
        // The field names do not follow the page order: TotorImageTwo is page 2 and TotorImage1 is
        // page 3, the last one. Match them by page, not by the digit.
        tutorial.TutorImage = first.SceneObject;
        tutorial.TotorImageTwo = second.SceneObject;
        tutorial.TotorImage1 = third.SceneObject;

        // Each button hands the focus on, so Enter or the pad's south button walks through the pictures.
        next1.OnClick.AddListener(() => { tutorial.NextTutorImage(); e.UIEvents.Selected = next2.SceneObject; });
        next2.OnClick.AddListener(() => { tutorial.NextTutorImage2(); e.UIEvents.Selected = play.SceneObject; });
        play.OnClick.AddListener(() =>
        {
            // The order matters: time is stopped after the close, so whatever closing does to it,
            // play is held when the countdown is enabled.
            tutorial.CloseTutorImage();
            // Held once more for the countdown, which lets play begin.
            scene.Flow.Pause.StopTime();
            countdown.Enabled = true;
            // The button that had the focus belongs to the closed pictures, so the focus is
            // dropped and Enter or the pad no longer aims at it.
            e.UIEvents.Selected = null;
        });
        // Only registered here; it runs when the tutorial reports the objective met. The banner is
        // made visible before its button takes the focus, so the selection lands on an active
        // object.
        tutorial.ObjectiveMet.Add(() =>
        {
            banner.SceneObject.SetActive(true);
            e.UIEvents.Selected = leave.SceneObject;
        });
        e.UIEvents.Selected = next1.SceneObject;
        return tutorial;
    }

    // The menu when the game has one; otherwise the levels.
    private static void LeaveTutorial(GameEngine e)
    {
        // The time scale belongs to the engine, not to the scene, so a stopped clock would be
        // carried into the next scene unless it is reset before loading.
        e.Time.TimeScale = 1f;
        e.Scenes.Load(e.Scenes.Has(SceneNames.Menu) ? SceneNames.Menu : SceneNames.FScene);
    }

    /// <summary>
    /// Builds one page and leaves its art box empty. Positions are measured from the centre of the
    /// 700 high panel and stack without overlap: title 238 to 322, art -30 to 220, text -180 to
    /// -40, button -318 to -226. The button goes out to the caller because its click handler needs
    /// the next page's button, which does not exist yet.
    /// </summary>
    private static RectTransform Picture(GameEngine e, Transform parent, string name, int page, string title, string text, string buttonText, out Button button)
    {
        var panel = ModeUi.Centred(e, parent, name, Vector2.Zero, new Vector2(1200f, 700f));
        ModeUi.Image(e, panel, ModeUi.PanelColour, 0.08f, catches: true);
        var accent = ModeUi.Rect(e, panel.Transform, "Accent", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(1080f, 6f));
        ModeUi.Image(e, accent, ModeUi.Gold, 0.5f);
        ModeUi.Label(e, panel.Transform, "Title", title, 62f, new Vector2(0f, 280f), new Vector2(1100f, 84f), ModeUi.Gold);
        // The picture itself, drawn by the caller into this box.
        var art = ModeUi.Centred(e, panel.Transform, "Art", new Vector2(0f, 95f), new Vector2(1080f, 250f));
        // The Art method finds this box by its name "Art" and takes for granted that it is there,
        // so the two strings must stay the same.
        ModeUi.Image(e, art, ModeUi.BoxColour, 0.1f);
        ModeUi.Label(e, panel.Transform, "Text", text, 32f, new Vector2(0f, -110f), new Vector2(1080f, 140f), ModeUi.SoftWhite);
        ModeUi.Label(e, panel.Transform, "Page", page + " / 3", 28f, new Vector2(-470f, -280f), new Vector2(160f, 50f), ModeUi.CaptionColour);
        button = ModeUi.Button(e, panel.Transform, "Button", buttonText, new Vector2(0f, -272f), new Vector2(380f, 92f), ModeUi.Action, 40f);
        return panel;
    }

    // ---- the pictures' art, inside the "Art" box (1080 × 250) ----

    private static Transform Art(Transform picture) => picture.Find("Art")!;

    /// <summary>
    /// The handle is a child of the ring, so its position is an offset from the ring's centre and
    /// gives the direction of the push: (40, 30) is up and to the right, 50 units out.
    /// </summary>
    private static void Stick(GameEngine e, Transform art, Vector2 centre, Vector2 handle, ColorRgba colour)
    {
        var ring = ModeUi.Centred(e, art, "Stick", centre, new Vector2(170f, 170f));
        ModeUi.Image(e, ring, colour.WithAlpha(0.25f), 1f);
        var knob = ModeUi.Centred(e, ring.Transform, "Handle", handle, new Vector2(76f, 76f));
        ModeUi.Image(e, knob, colour.WithAlpha(0.9f), 1f);
    }

    private static void Key(GameEngine e, Transform art, Vector2 centre, string letter)
    {
        var key = ModeUi.Centred(e, art, "Key " + letter, centre, new Vector2(70f, 70f));
        ModeUi.Image(e, key, new ColorRgba(0.85f, 0.88f, 0.94f), 0.25f);
        // Key names vary in length with the binding, so the text shrinks to stay inside the 70
        // unit key.
        ModeUi.Text(e, key, letter, 36f, ModeUi.DarkText).ShrinkToFit = true;
    }

    private static void Arrow(GameEngine e, Transform art, Vector2 centre, string glyph) =>
        ModeUi.Label(e, art, "Arrow", glyph, 60f, centre, new Vector2(80f, 80f), ModeUi.Gold);

    /// <summary>
    /// Reads from left to right: stick, arrow, keys, arrow, result. The keys form an upside-down T,
    /// 80 units apart and 70 wide; since a key may carry another bound name, its place and not its
    /// letter shows the direction.
    /// </summary>
    private static void DrawMoveArt(GameEngine e, Transform picture, string up, string left, string down, string right)
    {
        var art = Art(picture);
        Stick(e, art, new Vector2(-330f, 0f), new Vector2(40f, 30f), new ColorRgba(0.55f, 0.85f, 1f));
        Arrow(e, art, new Vector2(-170f, 0f), "→");
        Key(e, art, new Vector2(60f, 40f), up);
        Key(e, art, new Vector2(-20f, -40f), left);
        Key(e, art, new Vector2(60f, -40f), down);
        Key(e, art, new Vector2(140f, -40f), right);
        Arrow(e, art, new Vector2(250f, 0f), "→");
        // A runner's marker moving across the tiles.
        for (int i = 0; i < 3; i++)
        {
            // Tile centres fall at 330, 400 and 470; the last tile ends at 501, inside the box's
            // right edge at 540, and the player's disc stands above it.
            var tile = ModeUi.Centred(e, art, "Tile", new Vector2(330f + i * 70f, -40f), new Vector2(62f, 62f));
            ModeUi.Image(e, tile, new ColorRgba(0.5f, 0.53f, 0.58f), 0.1f);
        }
        var player = ModeUi.Centred(e, art, "Player", new Vector2(470f, 30f), new Vector2(60f, 60f));
        ModeUi.Image(e, player, new ColorRgba(0.22f, 0.5f, 0.92f), 1f);
    }

    private static void DrawAimArt(GameEngine e, Transform picture)
    {
        var art = Art(picture);
        Stick(e, art, new Vector2(-330f, 0f), new Vector2(44f, 20f), new ColorRgba(1f, 0.55f, 0.45f));
        Arrow(e, art, new Vector2(-170f, 0f), "→");
        var player = ModeUi.Centred(e, art, "Player", new Vector2(-40f, 0f), new Vector2(70f, 70f));
        ModeUi.Image(e, player, new ColorRgba(0.22f, 0.5f, 0.92f), 1f);
        for (int i = 0; i < 4; i++)
        {
            var bullet = ModeUi.Centred(e, art, "Shot", new Vector2(40f + i * 55f, 0f), new Vector2(30f, 10f));
            ModeUi.Image(e, bullet, ModeUi.Gold, 1f);
        }
        var enemy = ModeUi.Centred(e, art, "Enemy", new Vector2(300f, 0f), new Vector2(80f, 80f));
        ModeUi.Image(e, enemy, new ColorRgba(0.95f, 0.79f, 0.3f), 0.4f);
        var reload = ModeUi.Centred(e, art, "Reload", new Vector2(440f, 0f), new Vector2(100f, 100f));
        ModeUi.Image(e, reload, new ColorRgba(0.08f, 0.1f, 0.14f, 0.9f), 1f);
        ModeUi.Text(e, reload, "↻", 56f, ColorRgba.White);
    }

    private static void DrawTaskArt(GameEngine e, Transform picture)
    {
        var art = Art(picture);
        // A flashing tile, an enemy, a heart and the edge of the arena.
        var tile = ModeUi.Centred(e, art, "Flashing Tile", new Vector2(-360f, 0f), new Vector2(110f, 110f));
        ModeUi.Image(e, tile, new ColorRgba(0.2f, 0.35f, 1f), 0.1f);
        // Has the same centre as the tile and is added after it, so it lies on top and leaves a 23
        // unit rim of the tile showing.
        var enemy = ModeUi.Centred(e, art, "Enemy", new Vector2(-360f, 0f), new Vector2(64f, 64f));
        ModeUi.Image(e, enemy, new ColorRgba(0.95f, 0.79f, 0.3f), 0.4f);
        ModeUi.Label(e, art, "Cross", "✗", 90f, new Vector2(-200f, 0f), new Vector2(120f, 120f), new ColorRgba(1f, 0.36f, 0.3f));
        ModeUi.Label(e, art, "Heart", "♥", 110f, new Vector2(40f, 0f), new Vector2(140f, 140f), new ColorRgba(0.93f, 0.26f, 0.3f));
        ModeUi.Label(e, art, "Plus", "+1", 48f, new Vector2(140f, 20f), new Vector2(100f, 60f), ModeUi.SoftWhite);
        // Spans 260 to 460, and the down arrow at 430 sits below its right end, which pictures the
        // fall off the arena.
        var edge = ModeUi.Centred(e, art, "Edge", new Vector2(360f, 30f), new Vector2(200f, 40f));
        ModeUi.Image(e, edge, new ColorRgba(0.5f, 0.53f, 0.58f), 0.1f);
        ModeUi.Label(e, art, "Fall", "↓", 70f, new Vector2(430f, -60f), new Vector2(80f, 90f), new ColorRgba(1f, 0.36f, 0.3f));
    }
}
