/*
 * Checks how many particles a burst shows at a quality level, first through ShownFor alone and
 * then by playing the same ten-spark effect in two engines at different levels.
 */
using TileArena.Engine;
using TileArena.Game.Effects;

namespace TileArena.Game.Tests.EffectsTests;

/// <summary>Bursts at the quality levels: the lower ones show fewer particles without changing the game's random sequence.</summary>
public class ParticleEffectTests
{
    /// <summary>
    /// A share of 0.35 of 10 is 3.5 and shows 4. A share that is not a number shows the full count,
    /// and an empty burst stays at 0 despite the minimum of one.
    /// </summary>
    [Theory]
    [InlineData(10, 0.35f, 4)]
    [InlineData(10, 1f, 10)]
    [InlineData(10, 1.25f, 10)]     // never more than there are
    [InlineData(3, 0.01f, 1)]       // at least one
    [InlineData(6, float.NaN, 6)]
    [InlineData(0, 0.5f, 0)]
    public void A_burst_shows_the_levels_share_of_its_particles(int count, float share, int shown)
    {
        Assert.Equal(shown, ParticleEffect.ShownFor(count, share));
    }

    private static (TestEngine, ParticleEffect) Burst(int level)
    {
        var t = new TestEngine { FrameTime = 0.01f };
        // The level is set before the effect exists, so it applies from its first frame.
        t.Engine.Render.QualityLevel = level;
        var obj = t.Engine.CreateObject("Sparks");
        var fx = obj.AddComponent<ParticleEffect>();
        for (int i = 0; i < 10; i++)
        {
            var p = t.Engine.CreateObject("Spark " + i);
            p.Transform.SetParent(obj.Transform);
            fx.particles.Add(p.Transform);
        }
        t.Frames(1);
        return (t, fx);
    }

    [Fact]
    public void Very_low_shows_fewer_sparks_and_leaves_the_random_sequence_as_at_medium()
    {
        var (low, lowFx) = Burst(QualityProfile.VeryLow);
        var (mid, midFx) = Burst(QualityProfile.Medium);
        using var _ = low;
        using var __ = mid;
        lowFx.Play();
        midFx.Play();
        int Active(ParticleEffect fx) { int n = 0; foreach (var p in fx.particles) if (p.SceneObject.ActiveSelf) n++; return n; }
        Assert.Equal(ParticleEffect.ShownFor(10, QualityProfile.For(QualityProfile.VeryLow).ParticleScale), Active(lowFx));
        Assert.Equal(10, Active(midFx));
        // Equal next numbers mean both bursts drew equally often, hidden sparks included. The
        // comparison relies on both engines starting from the same random state.
        Assert.Equal(mid.Engine.Random.Next(), low.Engine.Random.Next());
    }
}
