/*
 * Exercises the mission panel: which missions open at a kill count, what collecting them pays, and
 * which achievements unlock. The Missions helper stores the kill count, wires a Mission component
 * to seven buttons and status texts, and runs frames so that the component starts and reads the
 * store. The tests then look at the scene objects, the coin balance, the stored flags and the
 * platform double in the ServicesWorld.
 */
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Progression;

public sealed class MissionTests
{
    /// <summary>
    /// The kill count has to be stored before Frames runs, because the panel takes it up when it
    /// starts. Calling the helper twice in one world stands for a second visit: the stored flags
    /// stay, the component is new.
    /// </summary>
    private static Mission Missions(ServicesWorld w, int kills)
    {
        w.E.Protected.SetInt("TotalEnemyDie", kills);
        var m = w.Add<Mission>();
        m.playGames = w.PlayGames();
        for (int i = 0; i < 7; i++)
        {
            m.MissionComplite[i] = w.E.CreateObject("Collect " + (i + 1)).AddComponent<Button>();
            // Buttons start closed and the indicator hidden, so finding them open or shown
            // afterwards proves that Mission did it.
            m.MissionComplite[i]!.Interactable = false;
            m.WhenComplite[i] = w.E.CreateObject("Status " + (i + 1)).AddComponent<UIText>();
        }
        m.RedT = w.E.CreateObject("RedT");
        m.RedT.SetActive(false);
        w.Frames();
        return m;
    }

    [Theory]
    [InlineData(9, false, false)]
    [InlineData(10, true, false)]
    [InlineData(50, true, true)]
    public void A_mission_opens_at_its_kill_count_and_the_red_indicator_with_the_first(int kills, bool first, bool second)
    {
        using var w = new ServicesWorld();
        var m = Missions(w, kills);
        Assert.Equal(first, m.MissionComplite[0]!.Interactable);
        Assert.Equal(second, m.MissionComplite[1]!.Interactable);
        Assert.Equal(first, m.RedT!.ActiveSelf);
        // The third mission is still shut at 50 kills, the highest count here, so collecting it is
        // refused in each row.
        Assert.False(m.Collect(3));
    }

    /// <summary>
    /// Each threshold is inclusive and is tried at its edge: 999 unlocks nothing and 1000 the
    /// first, 4999 still only the first and 5000 the second. Higher counts keep the lower
    /// achievements.
    /// </summary>
    [Theory]
    [InlineData(999, new string[0])]
    [InlineData(1000, new[] { "achievement_thousand_kills" })]
    [InlineData(4999, new[] { "achievement_thousand_kills" })]
    [InlineData(5000, new[] { "achievement_thousand_kills", "achievement_the_killer" })]
    [InlineData(10000, new[] { "achievement_thousand_kills", "achievement_the_killer", "achievement_the_monster" })]
    [InlineData(int.MaxValue, new[] { "achievement_thousand_kills", "achievement_the_killer", "achievement_the_monster" })]
    public void The_kill_count_achievements_unlock_when_the_panel_starts(int kills, string[] unlocked)
    {
        using var w = new ServicesWorld();
        Missions(w, kills);
        foreach (var id in new[] { ServiceIds.achievement_thousand_kills, ServiceIds.achievement_the_killer, ServiceIds.achievement_the_monster })
            Assert.Equal(unlocked.Contains(id), w.Platform.IsUnlocked(id));
    }

    [Fact]
    public void Collecting_all_seven_pays_1675_once_each_and_marks_them_done_for_good()
    {
        using var w = new ServicesWorld();
        w.Coins = 5;
        var m = Missions(w, 12000);
        m.Mission1(); m.Mission2(); m.Mission3(); m.Mission4(); m.Mission5(); m.Mission6(); m.Mission7();
        // 5 coins at the start plus 1675 for the seven missions.
        Assert.Equal(1680, w.Coins);
        Assert.False(m.RedT!.ActiveSelf);
        for (int i = 0; i < 7; i++)
        {
            Assert.False(m.MissionComplite[i]!.Interactable);
            Assert.Equal("✓", m.WhenComplite[i]!.Text);
            // A collected flag holds its mission's own number, so WhatMissionComplite4 holds 4 and
            // not 1.
            Assert.Equal(i + 1, w.E.Protected.GetInt("WhatMissionComplite" + (i + 1)));
        }
        // The flag is already set, so a second press must leave the balance at 1680.
        m.Mission7();
        Assert.Equal(1680, w.Coins);

        // The next visit finds them all collected; the indicator shows again for the kill count.
        var next = Missions(w, 12000);
        Assert.True(next.RedT!.ActiveSelf);
        for (int i = 0; i < 7; i++) Assert.False(next.MissionComplite[i]!.Interactable);
    }

    [Fact]
    public void A_negative_kill_count_and_a_flag_holding_another_number_count_as_nothing_with_a_log_line()
    {
        using var w = new ServicesWorld();
        // Only 1 would mark the first mission as collected. The 3 is logged and ignored, yet
        // Collect(1) still fails below, because -40 kills are read as 0 and the mission is not
        // open.
        w.E.Protected.SetInt("WhatMissionComplite1", 3);
        var m = Missions(w, -40);
        Assert.Equal(0, (int)m.HowEnemyKill);
        Assert.False(m.IsCollected(1));
        Assert.True(w.Logged("negative"));
        Assert.True(w.Logged("'WhatMissionComplite1' holds 3"));
        Assert.False(m.Collect(1));
        Assert.Equal(0, w.Coins);
    }
}
