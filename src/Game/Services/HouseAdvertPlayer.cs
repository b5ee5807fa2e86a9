/*
 * Builds one advert on its own canvas, times it and tells the service how it ended. Open creates
 * the canvas and the component, fills in its fields and only then calls Build, which reads them to
 * lay out the card. From then on Update adds to elapsed, and Refresh derives the bar, the
 * animation, the countdown and the skip button from that one number. Running out of time, skipping
 * and early destruction set the ended flag and report Finished, Skipped or Failed respectively.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Game.Services;

/// <summary>
/// One house advert on screen: a full-window card for one of the game's modes or guns that pulses and fills a
/// progress bar, a countdown in the corner, and a skip button that appears after a few seconds (mouse, Enter or the
/// pad's south button on it, or Escape / the pad's east button). It runs on real time, so a paused game does not
/// hold it, and it survives scene loads. It reports its end to <see cref="HouseAdverts"/> exactly once.
/// </summary>
public sealed class HouseAdvertPlayer : Component
{
    public const int SortOrder = 900;

    /// <summary>
    /// Gun is the number handed to GunIcon.Build; a negative value marks a mode card, which gets
    /// the tile arena instead.
    /// </summary>
    private readonly record struct Card(string TitleEn, string TitleRu, string LineEn, string LineRu, ColorRgba Color, int Gun);

    /// <summary>
    /// CardIndex is a position in this array, so reordering entries changes which card a given
    /// number shows. The first entry doubles as the fallback for an out-of-range index and must
    /// exist.
    /// </summary>
    private static readonly Card[] Cards =
    [
        new("Levels", "Уровни", "Twenty waves. Your health comes back every wave.", "Двадцать волн. Здоровье восстанавливается каждую волну.", new(0.2f, 0.5f, 0.95f), -1),
        new("Magnum 357", "Magnum 357", "Six rounds that hit like a truck.", "Шесть патронов, которые бьют как грузовик.", new(0.9f, 0.55f, 0.15f), 1),
        new("Survival", "Выживание", "No healing between waves. How far can you go?", "Без лечения между волнами. Как далеко вы зайдёте?", new(0.85f, 0.2f, 0.25f), -1),
        new("Kriss Vector", "Kriss Vector", "Twenty-five rounds, gone in a blink.", "Двадцать пять патронов — в одно мгновение.", new(0.2f, 0.75f, 0.7f), 2),
        new("Infinity", "Бесконечный режим", "The arena changes. The clock keeps running.", "Арена меняется. Время идёт.", new(0.55f, 0.3f, 0.9f), -1),
        new("Remington 870", "Remington 870", "Five pellets a shot. Nobody stands close.", "Пять дробин за выстрел. Никто не подойдёт близко.", new(0.6f, 0.4f, 0.2f), 3),
        new("Creative mode", "Творческий режим", "Your enemies, your timers, your arena.", "Ваши враги, ваши таймеры, ваша арена.", new(0.3f, 0.7f, 0.3f), -1),
        new("M4A1", "M4A1", "Three-round bursts, right on target.", "Очереди по три патрона — точно в цель.", new(0.5f, 0.55f, 0.6f), 4),
        new("Barrett M107", "Barrett M107", "One shot. One less enemy.", "Один выстрел — минус один враг.", new(0.4f, 0.45f, 0.25f), 5),
        new("RPD", "RPD", "A hundred rounds before you stop.", "Сто патронов без остановки.", new(0.75f, 0.3f, 0.15f), 6),
    ];

    public static int CardCount => Cards.Length;

    private HouseAdverts? service;
    private float length, skipAfter, elapsed;
    private bool russian, ended;
    /// <summary>
    /// The whole seconds last written to the two labels, so that Refresh rewrites a text only when
    /// its number changes. -1 forces the first write, because the numbers shown while the advert
    /// runs start at 1.
    /// </summary>
    private int lastShownSecond = -1;
    private int shownSkipWait = -1;
    /// <summary>
    /// What had the focus before the advert opened. It can be destroyed in the meantime, because
    /// the advert outlives a scene load, so End checks it before handing the focus back.
    /// </summary>
    private SceneObject? returnFocus;

    public string Placement { get; private set; } = "";
    public int CardIndex { get; private set; }
    public Button? SkipButton { get; private set; }
    public UIText? Countdown { get; private set; }
    private UIImage? progress;
    private RectTransform? art;
    /// <summary>
    /// Runs parallel to tileColors, index for index. Both stay empty on gun cards, which is how
    /// Refresh knows there is nothing to flash.
    /// </summary>
    private UIImage[] tiles = System.Array.Empty<UIImage>();
    private ColorRgba[] tileColors = System.Array.Empty<ColorRgba>();

    /// <summary>Seconds the advert has run.</summary>
    public float Elapsed => elapsed;
    /// <summary>
    /// Once true it stays true, as elapsed only grows. With skipAfter at or above length the advert
    /// finishes before skipping is ever allowed.
    /// </summary>
    public bool CanSkip => elapsed >= skipAfter;

    internal static HouseAdvertPlayer Open(GameEngine e, HouseAdverts service, string placement, int card, float length, float skipAfter)
    {
        var canvas = UiParts.Overlay(e, "House Advert", SortOrder);
        canvas.SceneObject.SurviveSceneLoads = true;
        var player = canvas.SceneObject.AddComponent<HouseAdvertPlayer>();
        player.service = service;
        player.Placement = placement;
        // The unsigned comparison rejects both ends at once: -1 turns into a huge number and 10 is
        // past the ten cards, so either shows card 0.
        player.CardIndex = (uint)card < (uint)Cards.Length ? card : 0;
        player.length = length;
        player.skipAfter = skipAfter;
        player.russian = Lang.IsRussian(e.Settings);
        // Must be read before Build, whose Refresh already moves the focus to the skip button when
        // skipAfter is zero or less.
        player.returnFocus = e.UIEvents.Selected;
        player.Build(e, canvas.Transform);
        // Cancelling is given the same method as the button, so it is held to the same CanSkip
        // test.
        ModalCancel.Hold(canvas.SceneObject, player.Skip);
        return player;
    }

    private void Build(GameEngine e, Transform root)
    {
        var c = Cards[CardIndex];
        bool ru = russian;
        var back = UiParts.Fill(e, root, "Backdrop");
        UiParts.Image(back, new ColorRgba(c.Color.R * 0.18f, c.Color.G * 0.18f, c.Color.B * 0.22f, 0.98f), catchesPointer: true);

        UiParts.Label(e, root, "Advert Badge", Lang.Pick(ru, "AD", "РЕКЛАМА"), 30f, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(260f, 60f),
            TextAlign.MiddleLeft, UiParts.Accent);
        Countdown = UiParts.Label(e, root, "Countdown", "", 34f, new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(560f, 60f), TextAlign.MiddleRight);

        var card = UiParts.Rect(e, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1200f, 640f));
        UiParts.Image(card, new ColorRgba(0.1f, 0.12f, 0.17f, 1f), 0.06f);
        var stripe = UiParts.Rect(e, card.Transform, "Stripe", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1200f, 16f));
        UiParts.Image(stripe, c.Color, 0.5f);
        UiParts.Label(e, card.Transform, "Title", Lang.Pick(ru, c.TitleEn, c.TitleRu), 78f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1100f, 110f));
        UiParts.Label(e, card.Transform, "Line", Lang.Pick(ru, c.LineEn, c.LineRu), 38f, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1100f, 70f),
            color: UiParts.DimText);

        art = UiParts.Rect(e, card.Transform, "Art", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(640f, 300f), new Vector2(0.5f, 0f));
        if (c.Gun >= 0) GunIcon.Build(e, art.Transform, c.Gun, 20f);
        else
        {
            tiles = BuildArena(e, art.Transform, c.Color);
            // Keeps each tile's own shade, because the flash overwrites the image colour and
            // Refresh needs the shade to put it back.
            tileColors = new ColorRgba[tiles.Length];
            for (int i = 0; i < tiles.Length; i++) tileColors[i] = tiles[i].Color;
        }

        UiParts.Label(e, card.Transform, "Call", Lang.Pick(ru, "Play it now in TileArena!", "Играйте прямо сейчас в TileArena!"), 32f,
            new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(1100f, 50f), color: UiParts.Accent);

        var barBack = UiParts.Rect(e, root, "Progress Back", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1200f, 16f), new Vector2(0.5f, 0f));
        UiParts.Image(barBack, new ColorRgba(1f, 1f, 1f, 0.15f), 0.5f);
        var bar = UiParts.Fill(e, barBack.Transform, "Progress");
        progress = UiParts.Image(bar, c.Color, 0.5f);
        progress.Fill = ImageFill.Horizontal;
        progress.FillAmount = 0f;

        SkipButton = UiParts.Button(e, root, "Skip Button", Lang.Pick(ru, "Skip ▶", "Пропустить ▶"), new Vector2(1f, 0f), new Vector2(-40f, 110f),
            new Vector2(340f, 90f), Skip);
        // Disabled first, then Refresh fills in the starting texts, so the countdown is not blank
        // before the first Update; Refresh also enables the button at once if there is no wait.
        SkipButton.Interactable = false;
        Refresh();
    }

    // A small arena of tiles; one flashes blue at a time, as a wave's spawn tiles do.
    private static UIImage[] BuildArena(GameEngine e, Transform parent, ColorRgba color)
    {
        const int cols = 8, rows = 4;
        var list = new UIImage[cols * rows];
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < cols; x++)
        {
            // Eight columns 76 apart end at 20 + 7 * 76 + 68 = 620, leaving 20 units either side
            // of the 640-wide art; four rows end at 10 + 3 * 70 + 62 = 282 of its 300.
            var rt = UiParts.Rect(e, parent, "Tile", new Vector2(0f, 0f), new Vector2(20f + x * 76f, 10f + y * 70f), new Vector2(68f, 62f), Vector2.Zero);
            // Rows brighten upwards from 0.55 to 0.55 + 0.45 * 0.75 = 0.8875. Without the float
            // cast the division would give 0 for every row.
            float shade = 0.55f + 0.45f * (y / (float)rows);
            list[y * cols + x] = UiParts.Image(rt, new ColorRgba(color.R * shade, color.G * shade, color.B * shade), 0.12f);
        }
        return list;
    }

    protected override void Update()
    {
        if (ended) return;
        float dt = Time.UnscaledDeltaTime;
        elapsed += dt;
        // Returns without a Refresh, so the countdown never gets to show 0.
        if (elapsed >= length)
        {
            End(ShowResult.Finished);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (progress != null) progress.FillAmount = Math.Clamp(elapsed / length, 0f, 1f);
        if (art != null)
        {
            // Swings the scale between 0.96 and 1.04, one full pulse about every 1.26 seconds.
            float s = 1f + 0.04f * MathF.Sin(elapsed * 5f);
            art.Scale = new Vector2(s, s);
        }
        if (tiles.Length > 0)
        {
            // Moves on six times a second in jumps of 7 tiles: 0, 7, 14, 21, 28, then 35 % 32 = 3.
            // As 7 and 32 share no factor, all 32 tiles light up before the pattern repeats; a
            // tile count divisible by 7 would break that.
            int lit = (int)(elapsed * 6f) * 7 % tiles.Length;
            for (int i = 0; i < tiles.Length; i++) tiles[i].Color = i == lit ? new ColorRgba(1f, 0.95f, 0.7f) : tileColors[i];
        }
        // Rounds up, so 14.2 seconds left reads 15 and the last second reads 1.
        int left = (int)MathF.Ceiling(length - elapsed);
        if (left != lastShownSecond && Countdown != null)
        {
            lastShownSecond = left;
            LiveText.Show(Countdown, Lang.Pick(russian, "Ends in ", "Осталось "), left, default, CultureInfo.InvariantCulture,
                Lang.Pick(russian, " s", " с"));
        }
        // Runs once, since it makes the button interactable. Selecting it lets Enter or the pad
        // press it without first moving the focus. The "Skip in" text is replaced by the last
        // branch on the next call, one frame later.
        if (SkipButton != null && !SkipButton.Interactable && CanSkip)
        {
            SkipButton.Interactable = true;
            SkipButton.Select();
        }
        else if (SkipButton?.Label is { } label && !CanSkip)
        {
            int wait = (int)MathF.Ceiling(skipAfter - elapsed);
            if (wait != shownSkipWait)
            {
                shownSkipWait = wait;
                LiveText.Show(label, Lang.Pick(russian, "Skip in ", "Пропуск через "), wait, default, CultureInfo.InvariantCulture);
            }
        }
        else if (SkipButton?.Label is { } ready && CanSkip) ready.Text = Lang.Pick(russian, "Skip ▶", "Пропустить ▶");
    }

    /// <summary>Skips the advert once the skip button is there; before that it does nothing.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        End(ShowResult.Skipped);
    }

    private void End(ShowResult result)
    {
        if (ended) return;
        // Set before anything else, so that neither a call back into End from the service nor the
        // OnDestroy that follows Destroy can report a second result.
        ended = true;
        // The focus goes back where it was (the game-over panel's button after a fall, the advert button in the menu).
        if (returnFocus != null && !returnFocus.IsDestroyed && returnFocus.ActiveInHierarchy) Engine.UIEvents.Selected = returnFocus;
        else if (Engine.UIEvents.Selected != null && Engine.UIEvents.Selected.Transform.IsChildOf(Transform)) Engine.UIEvents.Selected = null;
        // Called after the focus is restored, so a focus chosen by the service's handling is not
        // overwritten here.
        service?.Ended(this, result);
        // Hides the card at once, whenever the destruction itself takes effect.
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Torn down before it ended (the app closing): the advert did not play.
        if (!ended)
        {
            ended = true;
            service?.Ended(this, ShowResult.Failed);
        }
    }
}
