/*
 * Builds the seven rows of the statistics page and hands their text objects to one MenuStatistic,
 * added to the hub object that MenuProgression.Begin returns. Fill only creates and wires: it sets
 * no record values, so what the rows show is left to the code holding these references.
 */
using TileArena.Engine;
using TileArena.Game.Flow;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>The statistics page: the seven record lines, filled (and four of them posted) when the menu starts.</summary>
public static class StatisticsPanel
{
    public const string PageName = "Statistics";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu)
    {
        var hub = MenuProgression.Begin(e, menu, PageName, page, coins: false).Hub;
        var stats = hub.AddComponent<MenuStatistic>();
        // Looked up on the hub, not created here, so the component must already be there when Fill
        // runs.
        stats.playGames = hub.GetComponent<Services.PlayGames>();
        stats.StatisticPage = page.Root;
        var rows = new UiStyle.Column(e, page.Content.Transform, 10f, 20f);
        // Takes the next slot of the shared column, so the order of the calls below is the order
        // of the rows.
        UIText Line(string name, bool highlight = false)
        {
            var row = rows.Next(name, 64f, 12f);
            // The backing is only decoration, so it must not take the pointer.
            UiStyle.Panel(row, UiStyle.InsetColour, 0.3f).RaycastTarget = false;
            var text = UiStyle.Text(UiStyle.Fill(e, row.Transform, "Text", 28f, 0f, 28f, 0f), 32f, TextAlign.MiddleLeft,
                highlight ? UiStyle.Gold : UiStyle.TextColour);
            return text;
        }
        stats.BestWave = Line("Best Wave", true);
        stats.BestScore = Line("Best Score", true);
        stats.TotalEnemyKill = Line("Total Kills");
        stats.TotalEnemyKillInfinity = Line("Infinity Kills");
        stats.BestTime = Line("Best Time");
        stats.BestWaveLevel = Line("Best Wave Levels");
        stats.BestWaveHard = Line("Best Wave Survival");
    }
}
