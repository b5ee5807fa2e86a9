/*
 * Shows either the leaderboards or the achievements of the game-services platform inside a given
 * area, below a strip for signing in and out. Build attaches the component, sets its fields and
 * calls Rebuild, which clears the area and draws it again from the platform's present state.
 * Signing in or out changes the platform first, then calls Rebuild and moves the focus to the new
 * first button. Signed out, Rebuild stops after a prompt; signed in, it passes a running height
 * through one of the two list builders and sizes the scroll content from it. The chosen call sign
 * lives in a field, so it outlasts a rebuild.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Services;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The local game-services platform's own pages: its leaderboards (the ten best posts of each, with dates) or its
/// achievements (unlock state, steps towards the total). A profile strip on top signs the local player in (choose a
/// call sign) or out; signed out, the lists say so. The page rebuilds itself after a sign-in or sign-out.
/// </summary>
public sealed class ServicesPage : Component
{
    public bool achievements;
    public RectTransform? area;
    /// <summary>
    /// Read again from the settings on each rebuild, so the page follows a language change only
    /// from the next rebuild on.
    /// </summary>
    private bool russian;
    /// <summary>
    /// Index into LocalGamesPlatform.CallSigns of the name on offer; SignIn passes it on as the
    /// profile to use.
    /// </summary>
    private int callSign;
    /// <summary>
    /// Belongs to the signed-out strip. After a sign-in it still points at the removed label, but
    /// the arrow buttons that reach it through Cycle are removed along with it.
    /// </summary>
    private UIText? callSignLabel;
    /// <summary>
    /// One buffer reused for the boards; it holds the posts of the board being drawn and nothing
    /// that must last beyond that.
    /// </summary>
    private readonly List<BoardPost> posts = new(StoreKeys.BoardPlaces);

    /// <summary>The button that opens the platform's own screen: live only while signed in, when it has something to show.</summary>
    public Button? platformButton;

    /// <summary>
    /// The menu page this page sits on, or null (the platform's own screen). Signing in there reloads the menu on that
    /// page, so everything the menu reports at its start (the mode unlocks, the missions' and the statistics' reports)
    /// reaches the profile at once, as after a purchase.
    /// </summary>
    public string? menuPage;

    /// <summary>The first button of the page (the focus lands there when it opens).</summary>
    public Button? FirstButton { get; private set; }

    /// <summary>Builds the page into <paramref name="area"/>, which it fills.</summary>
    public static ServicesPage Build(GameEngine e, RectTransform area, bool achievements)
    {
        // The fields must be set before Rebuild runs, because it returns at once while the area is
        // null and reads the achievements flag to pick its list.
        var page = area.SceneObject.AddComponent<ServicesPage>();
        page.achievements = achievements;
        page.area = area;
        page.Rebuild();
        return page;
    }

    public void Rebuild()
    {
        var e = Engine;
        if (area == null) return;
        // Goes from the last child to the first, so the indexes still to visit stay valid even if
        // a removal shortens the list at once.
        for (int i = area.Transform.ChildCount - 1; i >= 0; i--)
        {
            var old = area.Transform.GetChild(i).SceneObject;
            // Children already destroyed or switched off are passed over, so something hidden in
            // the area is left as it is. Old content is switched off before Destroy, which takes
            // it out of view whenever the removal itself happens and lets a following rebuild skip
            // it.
            if (old.IsDestroyed || !old.ActiveSelf) continue;
            old.SetActive(false);
            e.Destroy(old);
        }
        russian = Lang.IsRussian(e.Settings);
        var platform = GameServicesHub.Platform(e);
        // Null when the platform is some other implementation. The lists then still draw, with
        // achievements as locked, steps as 0 and boards as empty.
        var local = platform as LocalGamesPlatform;
        // A known profile replaces the name on offer; a negative index means there is none and
        // keeps the last choice.
        if (local != null && local.ProfileIndex >= 0) callSign = local.ProfileIndex;
        if (platformButton != null) platformButton.Interactable = platform.IsAuthenticated;

        // Profile strip.
        var strip = UiParts.Rect(e, area.Transform, "Profile", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1300f, 100f), new Vector2(0.5f, 1f));
        UiParts.Image(strip, UiParts.CardColor, 0.2f);
        if (platform.IsAuthenticated)
        {
            UiParts.Label(e, strip.Transform, "Name", Lang.Pick(russian, "Signed in as ", "Вы вошли как ") + platform.PlayerName, 36f,
                new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(820f, 80f), TextAlign.MiddleLeft);
            // Both branches set FirstButton, since the former one has just been destroyed and the
            // callers select it after the rebuild.
            FirstButton = UiParts.Button(e, strip.Transform, "Sign Out", Lang.Pick(russian, "Sign out", "Выйти"), new Vector2(1f, 0.5f),
                new Vector2(-20f, 0f), new Vector2(300f, 76f), SignOut, 32f);
        }
        else
        {
            UiParts.Label(e, strip.Transform, "Prompt", Lang.Pick(russian, "Profile:", "Профиль:"), 34f, new Vector2(0f, 0.5f), new Vector2(30f, 0f),
                new Vector2(200f, 80f), TextAlign.MiddleLeft);
            var prev = UiParts.Button(e, strip.Transform, "Previous Name", "◀", new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(76f, 76f), () => Cycle(-1));
            var name = UiParts.Label(e, strip.Transform, "Call Sign", LocalGamesPlatform.CallSigns[callSign], 38f, new Vector2(0f, 0.5f), new Vector2(330f, 0f),
                new Vector2(300f, 80f));
            callSignLabel = name;
            UiParts.Button(e, strip.Transform, "Next Name", "▶", new Vector2(0f, 0.5f), new Vector2(640f, 0f), new Vector2(76f, 76f), () => Cycle(1));
            UiParts.Button(e, strip.Transform, "Sign In", Lang.Pick(russian, "Sign in", "Войти"), new Vector2(1f, 0.5f), new Vector2(-20f, 0f),
                new Vector2(300f, 76f), SignIn, 32f);
            FirstButton = prev;
        }

        var listArea = UiParts.Fill(e, area.Transform, "List", 0, 0, 0, 120);
        if (!platform.IsAuthenticated)
        {
            UiParts.Text(listArea, Lang.Pick(russian,
                "Sign in to your local profile to keep your best results on the leaderboards and to collect achievements.",
                "Войдите в локальный профиль, чтобы сохранять лучшие результаты в таблицах лидеров и получать достижения."), 36f,
                TextAlign.MiddleCenter, UiParts.DimText);
            // Signed out, the prompt is the whole list area: no scroll list is made and the
            // platform's lists aren't read.
            return;
        }
        var content = UiParts.ScrollList(e, listArea);
        // The top of the next row. The builders advance it by reference, and the content height
        // comes from where it ends: three achievements give 8 + 3 × 104 = 320, and a height of 328
        // with the lower margin.
        float y = 8f;
        if (achievements) BuildAchievements(e, content, local, ref y);
        else BuildBoards(e, content, local, ref y);
        UiParts.SetContentHeight(content, y + 8f);
    }

    private void BuildAchievements(GameEngine e, RectTransform content, LocalGamesPlatform? local, ref float y)
    {
        foreach (var a in ServiceCatalog.Achievements)
        {
            var row = UiParts.Row(e, content, "Achievement " + a.Id, y, 96f);
            bool unlocked = local?.IsUnlocked(a.Id) ?? false;
            var rt = row.GetComponent<RectTransform>()!;
            UiParts.Label(e, rt.Transform, "Mark", unlocked ? "★" : "☆", 54f, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(70f, 80f),
                TextAlign.MiddleCenter, unlocked ? UiParts.Accent : UiParts.DimText);
            UiParts.Label(e, rt.Transform, "Title", Lang.Pick(russian, a.TitleEn, a.TitleRu), 34f, new Vector2(0f, 1f), new Vector2(110f, -6f),
                new Vector2(800f, 46f), TextAlign.MiddleLeft);
            UiParts.Label(e, rt.Transform, "Description", Lang.Pick(russian, a.DescriptionEn, a.DescriptionRu), 26f, new Vector2(0f, 0f),
                new Vector2(110f, 6f), new Vector2(800f, 40f), TextAlign.MiddleLeft, UiParts.DimText);
            string state;
            // The null-forgiving marks hold because unlocked can be true only with a local
            // platform. They also need UnlockedAt to have a value for an unlocked achievement, or
            // reading Value throws.
            if (unlocked) state = "✓ " + Date(local!.UnlockedAt(a.Id)!.Value);
            else if (a.IsIncremental) state = (local?.Steps(a.Id) ?? 0).ToString(CultureInfo.InvariantCulture) + " / " + a.TotalSteps.ToString(CultureInfo.InvariantCulture);
            else state = Lang.Pick(russian, "Locked", "Не получено");
            UiParts.Label(e, rt.Transform, "State", state, 30f, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(360f, 80f), TextAlign.MiddleRight,
                unlocked ? UiParts.Good : UiParts.DimText);
            // The row is 96 high, which leaves a gap of 8.
            y += 104f;
        }
    }

    private void BuildBoards(GameEngine e, RectTransform content, LocalGamesPlatform? local, ref float y)
    {
        foreach (var board in ServiceCatalog.Leaderboards)
        {
            // Without this, a missing local platform or a read that only appends would leave the
            // previous board's posts in the list.
            posts.Clear();
            local?.ReadPosts(board.Id, posts);
            // At most five posts are drawn, however many were read.
            int shown = Math.Min(posts.Count, 5);
            // 60 for the title and 40 for each line, with room for one line even when there are no
            // posts, as the "no posts" text needs it. Three posts give 180, none gives 100.
            float height = 60f + Math.Max(1, shown) * 40f;
            var row = UiParts.Row(e, content, "Board " + board.Id, y, height);
            var rt = row.GetComponent<RectTransform>()!;
            UiParts.Label(e, rt.Transform, "Title", Lang.Pick(russian, board.TitleEn, board.TitleRu), 34f, new Vector2(0f, 1f), new Vector2(24f, -6f),
                new Vector2(1000f, 50f), TextAlign.MiddleLeft, UiParts.Accent);
            if (shown == 0)
                UiParts.Label(e, rt.Transform, "Empty", Lang.Pick(russian, "No posts yet: open the statistics page.", "Пока нет результатов: откройте статистику."),
                    28f, new Vector2(0f, 1f), new Vector2(24f, -58f), new Vector2(1000f, 40f), TextAlign.MiddleLeft, UiParts.DimText);
            for (int i = 0; i < shown; i++)
            {
                // Time scores are held as thousandths of the unit shown: 2500 reads "2.500 min".
                // Other scores are printed as they are.
                string value = board.IsTime
                    ? (posts[i].Score / 1000.0).ToString("0.000", CultureInfo.InvariantCulture) + Lang.Pick(russian, " min", " мин")
                    : posts[i].Score.ToString(CultureInfo.InvariantCulture);
                string line = (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + value;
                // Lines start below the title and go down in the same steps of 40 that the row
                // height counts on: the third post (i = 2) sits at -138.
                float top = -58f - i * 40f;
                UiParts.Label(e, rt.Transform, "Post", line, 30f, new Vector2(0f, 1f), new Vector2(40f, top), new Vector2(600f, 40f), TextAlign.MiddleLeft);
                // The name is the current profile's, repeated on each line; it isn't taken from
                // the post.
                UiParts.Label(e, rt.Transform, "Who", (local?.ProfileName ?? "") + "   " + Date(posts[i].WhenUtc), 26f, new Vector2(1f, 1f),
                    new Vector2(-24f, top), new Vector2(600f, 40f), TextAlign.MiddleRight, UiParts.DimText);
            }
            y += height + 10f;
        }
    }

    /// <summary>
    /// The stored time is UTC and the player sees the local day, which can differ from the UTC day
    /// around midnight. The invariant culture keeps digits and separators the same on any system;
    /// only the order follows the page's language.
    /// </summary>
    private string Date(DateTime utc) =>
        utc.ToLocalTime().ToString(russian ? "dd.MM.yyyy" : "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps through the call signs in a ring. The remainder of a negative number is negative in
    /// C#, so n is added before the second one: with 5 names, going back from 0 gives -1, then 4,
    /// and going on from 4 gives 0. An empty name list would divide by zero.
    /// </summary>
    private void Cycle(int step)
    {
        int n = LocalGamesPlatform.CallSigns.Length;
        callSign = ((callSign + step) % n + n) % n;
        if (callSignLabel != null) callSignLabel.Text = LocalGamesPlatform.CallSigns[callSign];
    }

    // The profile is chosen here; the wrapper's manual sign-in then signs in to it (and logs the result).
    private void SignIn()
    {
        var local = GameServicesHub.Local(Engine);
        local?.SignIn(callSign, Engine.Random);
        // Where the scene has no wrapper object, the platform is signed in directly and the result
        // is only logged.
        var playGames = Engine.FindObjectOfType<PlayGames>();
        if (playGames != null) playGames.StartGoogleServises();
        else GameServicesHub.Platform(Engine).Authenticate(ok => Log.Info(ok ? "Logged in successfully" : "Login Failed"));
        // Fills the wrapper's static platform only if nothing has set it yet; an existing one
        // stays.
        PlayGames.platform ??= GameServicesHub.Platform(Engine);
        // Draws whatever IsAuthenticated says at this moment: the callback above doesn't rebuild,
        // so a sign-in that ends later would not show until the next rebuild.
        Rebuild();
        FirstButton?.Select();
        // The reload needs a page to return to, a sign-in that worked and the menu as the active
        // scene; elsewhere the rebuilt page is enough. The request to reopen is stored before the
        // load, so that the new menu can find it.
        if (menuPage != null && GameServicesHub.Platform(Engine).IsAuthenticated && Engine.Scenes.ActiveSceneName == SceneNames.Menu)
        {
            MenuStartPage.Reopen(Engine, menuPage);
            Engine.Scenes.Load(SceneNames.Menu);
        }
    }

    /// <summary>
    /// Unlike a sign-in, this never reloads the menu. It goes through the wrapper when there is
    /// one, otherwise straight to the platform, and the rebuild then shows the sign-in strip.
    /// </summary>
    private void SignOut()
    {
        var playGames = Engine.FindObjectOfType<PlayGames>();
        if (playGames != null) playGames.ExitPlayGamesPlatform();
        else GameServicesHub.Platform(Engine).SignOut();
        Rebuild();
        FirstButton?.Select();
    }
}
