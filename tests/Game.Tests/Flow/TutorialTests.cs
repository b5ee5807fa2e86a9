using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Fixtures;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Flow;

/// <summary>The tutorial scene as the game builds it: pictures over frozen time, the objective, the stop and the achievement.</summary>
public class TutorialTests : PlaySceneTests
{
    private static TestEngine Open(SystemLanguage device, string? stored = null) => Open(SceneNames.FSceneTutorial, e =>
    {
        if (stored != null) e.Settings.SetString("Language", stored);
    }, fixedStep: 0.02f, device: device);

    public const string StruckEnglish = "•̶ ̶d̶e̶s̶t̶r̶o̶y̶ ̶a̶l̶l̶ ̶e̶n̶e̶m̶i̶e̶s̶";
    public const string StruckRussian = "•̶ ̶у̶н̶и̶ч̶т̶о̶ж̶ь̶т̶е̶ ̶в̶с̶е̶х̶ ̶в̶р̶а̶г̶о̶в̶";

    [Fact]
    public void The_struck_objectives_are_every_character_followed_by_the_long_stroke()
    {
        Assert.Equal(StruckEnglish, TutorialScene.StruckEnglish);
        Assert.Equal(StruckRussian, TutorialScene.StruckRussian);
    }

    [Theory]
    [InlineData(SystemLanguage.Russian, "Eng", "Rus")]   // a Russian device wins over the menu's choice, at every visit
    [InlineData(SystemLanguage.English, "Rus", "Eng")]
    [InlineData(SystemLanguage.Other, "Rus", "Rus")]     // any other language keeps the stored choice
    [InlineData(SystemLanguage.Other, null, "")]
    [InlineData(SystemLanguage.Unknown, "Eng", "Eng")]
    public void The_device_language_is_stored_when_it_is_Russian_or_English(SystemLanguage device, string? stored, string expected)
    {
        var t = Open(device, stored);
        t.Frames(1);
        Assert.Equal(expected, t.Engine.Settings.GetString("Language"));
        var tutorial = t.Engine.FindObjectOfType<TutorialScene>()!;
        Assert.Equal(expected, tutorial.language);
        Assert.Equal(expected == "Rus" ? TutorialScene.ObjectiveRussian : TutorialScene.Objective, tutorial.Task!.Text);
        Assert.Equal(0.03f, t.Engine.Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(SystemLanguage.English, StruckEnglish)]
    [InlineData(SystemLanguage.Russian, StruckRussian)]
    [InlineData(SystemLanguage.Other, StruckEnglish)] // nothing stored: the English line, struck through all the same
    public void Pictures_hold_time_then_clearing_the_wave_strikes_the_objective_and_stops_time_half_a_second_later(SystemLanguage device, string struck)
    {
        var t = Open(device);
        var e = t.Engine;
        var tutorial = e.FindObjectOfType<TutorialScene>()!;
        var unlocked = new List<string>();
        tutorial.unlockAchievement = unlocked.Add;
        t.Seconds(3f);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0f, e.Time.Time);

        // Something else releasing time (the start countdown) does not let play begin under the pictures.
        ReleasesTime.In(e);
        t.Frames(2);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0f, e.Time.Time);

        Assert.True(tutorial.TutorImage!.ActiveSelf);
        Assert.Same(tutorial.TutorImage.Transform.Find("Button")!.SceneObject, e.UIEvents.Selected);
        PressSelected(e);
        Assert.False(tutorial.TutorImage.ActiveSelf);
        Assert.True(tutorial.TotorImageTwo!.ActiveSelf);
        PressSelected(e);
        Assert.True(tutorial.TotorImage1!.ActiveSelf);
        PressSelected(e);
        Assert.False(tutorial.AllTotorImage1!.ActiveSelf);
        // The start countdown comes after the pictures and lets play begin.
        var countdown = e.FindObjectOfType<StartGameIndicate>()!;
        Assert.True(countdown.Enabled);
        t.Frames(1);
        Assert.Equal(0f, e.Time.TimeScale);
        t.Seconds(2.3f);
        Assert.Equal(0f, e.Time.TimeScale);
        t.Seconds(0.3f);
        Assert.Equal(1f, e.Time.TimeScale);

        var spawner = e.FindObjectOfType<Spawner>()!;
        var player = e.FindWithTag("Ground")!.GetComponent<LivingEntity>()!;
        var enemies = new List<Enemy>();
        float metAt = float.NaN;
        for (int frame = 0; frame < 60 * 90 && e.Time.TimeScale > 0f; frame++)
        {
            player.TakeDamage(-(player.startingHealth - player.health)); // kept alive
            t.Frames(1);
            if (tutorial.objectiveDone && float.IsNaN(metAt)) metAt = e.Time.Time;
            KillEnemies(e, enemies);
            Assert.False(tutorial.TaskDone!.ActiveSelf && !tutorial.objectiveDone);
        }

        Assert.Equal(0, spawner.enemyRemainingAlive);
        Assert.Equal(struck, tutorial.Task!.Text);
        Assert.True(tutorial.TaskDone!.ActiveSelf);
        Assert.Equal(0f, e.Time.TimeScale);
        // Stopped 0.5 s of game time after the objective was met (to a frame).
        Assert.InRange(e.Time.Time - metAt, 0.5f - 0.04f, 0.5f + 0.04f);
        Assert.Equal(new[] { TutorialScene.AchievementId }, unlocked);
        // The closing banner takes the focus; its button leaves the tutorial.
        Assert.NotNull(e.UIEvents.Selected);
        Assert.True(t.NoExceptionsLogged);
    }

    private static void PressSelected(GameEngine e) => e.UIEvents.Selected!.GetComponent<Button>()!.Press();
}
