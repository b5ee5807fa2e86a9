using TileArena.Game.Hud;

namespace TileArena.Game.Tests.Hud;

/// <summary>The wave banner's slide: in fast, a hold, out slower; restarted by every wave; frozen at time scale 0.</summary>
public class BannerTests
{
    [Fact]
    public void The_banner_slides_in_holds_and_leaves_in_game_time()
    {
        using var w = new HudWorld();
        w.Frames(1);                               // wave 1 begins in the first frame
        Assert.Equal(GameUI.BannerHiddenY - (GameUI.BannerHiddenY - GameUI.BannerShownY) * 0.12f, w.BannerPosition.Y, 3);
        Assert.Equal(0f, w.BannerPosition.X);

        w.Seconds(0.1f);
        Assert.InRange(w.BannerPosition.Y, GameUI.BannerShownY + 1f, GameUI.BannerHiddenY - 200f); // still coming in
        w.Seconds(0.1f);
        Assert.Equal(GameUI.BannerShownY, w.BannerPosition.Y);

        w.Seconds(1.6f);                           // t ≈ 1.82: still held
        Assert.Equal(GameUI.BannerShownY, w.BannerPosition.Y);
        w.Seconds(0.2f);                           // t ≈ 2.0: leaving
        Assert.InRange(w.BannerPosition.Y, GameUI.BannerShownY + 1f, 749f);
        Assert.True(w.Ui.IsTaskRunning(GameUI.BannerTask));

        w.Seconds(0.5f);                           // out after about 0.42 s
        Assert.Equal(GameUI.BannerHiddenY, w.BannerPosition.Y);
        Assert.False(w.Ui.IsTaskRunning(GameUI.BannerTask));
    }

    [Fact]
    public void A_new_wave_restarts_the_banner_from_above_the_screen()
    {
        using var w = new HudWorld();
        w.Seconds(1f);
        Assert.Equal(GameUI.BannerShownY, w.BannerPosition.Y);

        w.Spawner.NextWave();
        Assert.True(w.BannerPosition.Y > 600f);
        Assert.Equal(1, w.Engine.Tasks.Count); // the old slide is gone: the spawner keeps no tasks here

        w.Seconds(1.8f);                           // the first slide would be leaving by now
        Assert.Equal(GameUI.BannerShownY, w.BannerPosition.Y);
        w.Seconds(0.7f);
        Assert.Equal(GameUI.BannerHiddenY, w.BannerPosition.Y);
    }

    [Fact]
    public void The_banner_stands_still_at_time_scale_zero()
    {
        using var w = new HudWorld();
        w.Frames(3);
        float y = w.BannerPosition.Y;
        Assert.InRange(y, 300f, 700f);
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(3f);
        Assert.Equal(y, w.BannerPosition.Y);
        w.Engine.Time.TimeScale = 1f;
        w.Seconds(0.3f);
        Assert.Equal(GameUI.BannerShownY, w.BannerPosition.Y);
    }
}
