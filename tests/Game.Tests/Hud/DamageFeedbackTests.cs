using TileArena.Game.Hud;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Hud;

/// <summary>The red glow at the screen edges when the player is hurt, and its shake only with shakes on.</summary>
public class DamageFeedbackTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_hurt_flares_the_red_glow_fades_it_in_half_a_second_and_shakes_only_with_shakes_on(int shakeState, bool shakes)
    {
        using var w = new HudWorld(before: e => e.Protected.SetInt(StoreKeys.ShakeState, shakeState));
        w.Frames(3);
        var feedback = w.Hud.Feedback;
        Assert.Equal(0f, feedback.HurtLevel);
        Assert.False(feedback.Hurt!.SceneObject.ActiveSelf);

        w.Player!.TakeDamage(2f);
        w.Frames(1);
        Assert.Equal(1, feedback.HurtCount);
        Assert.True(feedback.HurtLevel > 0.5f);
        Assert.True(feedback.Hurt.SceneObject.ActiveSelf);
        Assert.Equal(shakes, feedback.ShakesStarted > 0);

        // Health coming back (a heart) is no hurt.
        w.Player.TakeDamage(-1f);
        w.Seconds(DamageFeedback.FadeTime + 0.1f);
        Assert.Equal(1, feedback.HurtCount);
        Assert.Equal(0f, feedback.HurtLevel);
        Assert.False(feedback.Hurt.SceneObject.ActiveSelf);
    }
}
