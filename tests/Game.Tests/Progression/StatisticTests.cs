/*
 * Checks the lines that the menu's statistic component writes and the scores it posts from the
 * stored records. A test opens a services world, seeds damaged or chosen records where it needs
 * them, then calls Stats, which wires the component and runs the frames in which it does its work.
 * Seeding has to come before Stats, because the texts, log and boards are read as soon as it
 * returns.
 */
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Progression;

public sealed class StatisticTests
{
    /// <summary>
    /// The text fields and the services component are assigned before the frames run, so the
    /// component finds its targets when it fills them.
    /// </summary>
    private static MenuStatistic Stats(ServicesWorld w)
    {
        var s = w.Add<MenuStatistic>();
        s.playGames = w.PlayGames();
        s.BestWave = Text(w); s.BestScore = Text(w); s.TotalEnemyKill = Text(w); s.TotalEnemyKillInfinity = Text(w);
        s.BestTime = Text(w); s.BestWaveLevel = Text(w); s.BestWaveHard = Text(w);
        w.Frames();
        return s;
    }

    private static UIText Text(ServicesWorld w) => w.E.CreateObject("Line").AddComponent<UIText>();

    [Fact]
    public void A_fresh_install_shows_zeros_and_posts_four_zeros()
    {
        using var w = new ServicesWorld();
        var s = Stats(w);
        Assert.Equal("maximum reached wave: 0", s.BestWave!.Text);
        Assert.Equal("Best Score: 0", s.BestScore!.Text);
        Assert.Equal("Total enemies killed: 0", s.TotalEnemyKill!.Text);
        Assert.Equal("Total enemies killed (Infinity Mode): 0", s.TotalEnemyKillInfinity!.Text);
        Assert.Equal("Best time (Infinity Mode): " + SurvivalTime.Format(0f), s.BestTime!.Text);
        Assert.Equal("maximum reached wave (Survival): 0", s.BestWaveHard!.Text);
        Assert.Equal(4, w.Count("Success"));
        var posts = new List<BoardPost>();
        // The shared list is emptied for each board, so Single counts that board's posts alone; a
        // zero record must still be posted.
        foreach (var board in ServiceCatalog.Leaderboards)
        {
            posts.Clear();
            w.Platform.ReadPosts(board.Id, posts);
            Assert.Equal(0, Assert.Single(posts).Score);
        }
    }

    /// <summary>
    /// The board takes thousandths of the stored minutes, so 1.5 posts as 1.5 × 1000 = 1500.
    /// </summary>
    [Fact]
    public void Russian_lines_and_a_best_time_of_one_and_a_half_minutes_posting_1500()
    {
        using var w = new ServicesWorld(language: "Rus");
        w.E.Protected.SetFloat("bestGameMinutes", 1.5f);
        w.E.Protected.SetInt("BestWaveLevel", 7);
        var s = Stats(w);
        Assert.Equal("Максимально достигнутая волна (Уровни): 7", s.BestWaveLevel!.Text);
        Assert.StartsWith("Лучшее время (Бесконечный режим): ", s.BestTime!.Text);
        var posts = new List<BoardPost>();
        w.Platform.ReadPosts(ServiceIds.leaderboard_best_time_in_infinity_mode, posts);
        Assert.Equal(1500, Assert.Single(posts).Score);
    }

    [Fact]
    public void Signed_out_the_four_posts_only_log_Error_and_damaged_records_show_zero()
    {
        using var w = new ServicesWorld(signedIn: false);
        // A negative count and a NaN time must both give the same lines as a fresh install.
        w.E.Protected.SetInt("TotalEnemyDie", -5);
        w.E.Protected.SetFloat("bestGameMinutes", float.NaN);
        var s = Stats(w);
        Assert.Equal(4, w.Count("Error"));
        Assert.Equal("Total enemies killed: 0", s.TotalEnemyKill!.Text);
        Assert.Equal("Best time (Infinity Mode): " + SurvivalTime.Format(0f), s.BestTime!.Text);
    }
}
