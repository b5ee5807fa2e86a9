/*
 * Fills the missions page and hands its live widgets to a Mission component. Fill starts the page
 * through MenuProgression.Begin and adds that component to the shared hub object, so that it can
 * run while the page is closed. It then stores the status texts, the collect buttons and the red
 * dot in the component's fields. The collect buttons call back into the component and refresh the
 * coin badge when it reports success.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The missions page: seven lines, each saying what it asks and pays, the kills so far, the mission's status ("✓"
/// once collected) and its collect button. The red indicator sits on the missions tile of the main page.
/// </summary>
public static class MissionsPanel
{
    public const string PageName = "Missions";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        var (ru, hub, refreshCoins) = MenuProgression.Begin(e, menu, PageName, page, new Vector2(1500f, 1000f));
        var mission = hub.AddComponent<Mission>();
        mission.playGames = hub.GetComponent<Services.PlayGames>();
        mission.ScrollView = page.Root;
        mission.CollectAudio = SoundBank.Shared.Clip(SoundNames.Reward);
        // A negative stored count is taken as 0, so the progress text can't start below zero.
        int kills = Math.Max(0, e.Protected.GetInt(StoreKeys.TotalEnemyDie));

        var rows = new UiStyle.Column(e, page.Content.Transform);
        // Missions count from 1, as do the entries used from Thresholds and Rewards, while the
        // component's widget arrays start at 0; hence the n - 1 below.
        for (int n = 1; n <= Mission.Count; n++)
        {
            // The click handler needs its own copy: the lambdas would share the loop variable,
            // which stands at Mission.Count + 1 once the loop is over.
            int which = n;
            var row = rows.Next("Mission " + n, 88f, 10f);
            UiStyle.Panel(row, UiStyle.InsetColour, 0.2f).RaycastTarget = false;
            string need = Mission.Thresholds[n].ToString(CultureInfo.InvariantCulture);
            var what = UiStyle.Slot(e, row.Transform, "What", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(560f, 80f));
            UiStyle.Text(what, 32f).Text = Lang.Pick(ru, "Defeat " + need + " enemies", "Победите " + need + " врагов");
            var pays = UiStyle.Slot(e, row.Transform, "Pays", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(590f, 0f), new Vector2(220f, 80f));
            UiStyle.Text(pays, 30f, TextAlign.MiddleLeft, UiStyle.Gold).Text = "+" + MenuProgression.Coins(ru, Mission.Rewards[n]);
            var progress = UiStyle.Slot(e, row.Transform, "Progress", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(820f, 0f), new Vector2(190f, 80f));
            // The count stops at the goal, so 130 kills against a goal of 100 would read "100 /
            // 100".
            UiStyle.Text(progress, 28f, TextAlign.MiddleRight, UiStyle.CaptionColour).Text =
                Math.Min(kills, Mission.Thresholds[n]).ToString(CultureInfo.InvariantCulture) + " / " + need;
            var status = UiStyle.Slot(e, row.Transform, "Status", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(1020f, 0f), new Vector2(60f, 80f));
            mission.WhenComplite[n - 1] = UiStyle.Text(status, 44f, TextAlign.MiddleCenter, UiStyle.Gold);
            var collect = UiStyle.Slot(e, row.Transform, "Collect", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(260f, 72f));
            var b = UiStyle.Button(e, collect, "COLLECT", "ЗАБРАТЬ", () =>
            {
                if (mission.Collect(which)) refreshCoins();
            }, UiStyle.ButtonKind.Primary, 30f);
            b.Interactable = false; // the missions component enables it once the kills are there
            mission.MissionComplite[n - 1] = b;
        }

        // The red indicator on the main page's missions tile.
        if (menu.mainManuHolder?.Transform.Find("Extras/" + PageName) is { } tile)
        {
            var dot = UiStyle.Slot(e, tile, "RedT", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14f, -14f), new Vector2(30f, 30f));
            UiStyle.Panel(dot, new ColorRgba(0.92f, 0.16f, 0.14f), 0.5f).RaycastTarget = false;
            // The dot starts hidden, and the component gets the reference through which it can
            // show it. Without a tile on the main page RedT is left unset.
            dot.SceneObject.SetActive(false);
            mission.RedT = dot.SceneObject;
        }
    }
}
