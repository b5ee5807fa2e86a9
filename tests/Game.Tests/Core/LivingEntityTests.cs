/*
 * Checks how a LivingEntity loses health, dies once and tells its subscribers. Make builds a Dummy
 * in a fresh engine and normally runs one frame, because startingHealth only becomes health at
 * start-up. The tests then apply damage directly and read health, IsDead and the death counts.
 */
using System.Numerics;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Core;

public class LivingEntityTests
{
    public sealed class Dummy : LivingEntity
    {
        public int Deaths;
        /// <summary>
        /// Counts the call, then runs the base death, so the real behaviour stays under test.
        /// </summary>
        protected override void Die() { Deaths++; base.Die(); }
    }

    /// <summary>
    /// With started false no frame runs, and health is still 0 whatever startingHealth says.
    /// </summary>
    private static (TestEngine, Dummy) Make(float startingHealth, bool started = true)
    {
        var t = new TestEngine();
        var d = t.Engine.CreateObject("dummy").AddComponent<Dummy>();
        d.startingHealth = startingHealth;
        if (started) t.Frames(1);
        return (t, d);
    }

    [Theory]
    // starting health, damage, dies?
    [InlineData(3f, 3f, true)]   // exactly to zero kills
    [InlineData(3f, 2.5f, false)]
    [InlineData(0f, 0f, true)]   // zero damage on zero health kills
    [InlineData(3f, -2f, false)] // healing never kills
    [InlineData(3f, 10f, true)]
    public void Damage_lowers_health_and_kills_at_or_below_zero(float start, float damage, bool dies)
    {
        var (_, d) = Make(start);
        d.TakeDamage(damage);
        Assert.Equal(start - damage, d.health);
        Assert.Equal(dies, d.IsDead);
    }

    [Fact]
    public void Two_lethal_hits_in_one_frame_kill_once_and_health_stays_readable()
    {
        var (t, d) = Make(5f);
        int raised = 0;
        d.OnDeath.Add(() => raised++);
        d.TakeHit(5f, Vector3.Zero, Vector3.UnitZ);
        d.TakeHit(5f, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(1, raised);
        Assert.Equal(1, d.Deaths);
        // Health goes 5, 0, -5: the second hit still subtracts, but it does not start a second
        // death.
        Assert.Equal(-5f, d.health);
        Assert.False(d.IsDestroyed); // removed at the end of the frame
        t.Frames(1);
        Assert.True(d.IsDestroyed);
    }

    [Fact]
    public void Damage_before_start_up_acts_on_zero_health()
    {
        var (_, d) = Make(10f, started: false);
        d.TakeDamage(1f);
        Assert.True(d.IsDead);
        // The hit takes 1 from 0, not from the 10 set as starting health, so a single point kills.
        Assert.Equal(-1f, d.health);
    }

    [Fact]
    public void Subscribers_run_in_order_and_a_removed_one_is_not_called()
    {
        var (_, d) = Make(1f);
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        Action third = () => calls.Add("third");
        d.OnDeath.Add(first);
        d.OnDeath.Add(second);
        d.OnDeath.Add(third);
        d.OnDeath.Remove(second);
        d.TakeDamage(1f);
        Assert.Equal(new[] { "first", "third" }, calls);
    }
}
