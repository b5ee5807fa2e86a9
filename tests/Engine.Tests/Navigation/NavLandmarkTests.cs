using System.Numerics;
using TileArena.Engine;
using Xunit;

namespace TileArena.Engine.Tests.Navigation;

/// <summary>
/// Searches to goals near the last ones use a landmark's lengths as a bound. A bound that overshot anywhere would
/// make the search settle for a longer way round; every path found with it must be as short as a plain search's.
/// </summary>
public sealed class NavLandmarkTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Paths_to_a_crowded_goal_are_as_short_as_without_the_landmark(int seed)
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        var rng = new Random(seed);
        for (int i = 0; i < 60; i++)
            NavScene.Box(t.Engine, new Vector3(rng.Next(-9, 10), 1f, rng.Next(-9, 10)),
                new Vector3(0.5f + rng.NextSingle() * 1.5f, 2f, 0.5f + rng.NextSingle() * 1.5f), yawDegrees: rng.Next(0, 90));
        var chased = NavScene.Surface(t.Engine);
        var plain = NavScene.Surface(t.Engine);
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        int compared = 0;
        for (int q = 0; q < 300; q++)
        {
            // Chasers all over the arena after a point walking a circle; each aims a little to its own side of it.
            float angle = q * 0.02f;
            var target = new Vector3(5f * MathF.Cos(angle), 0f, 5f * MathF.Sin(angle));
            var from = new Vector3(rng.NextSingle() * 18f - 9f, 0f, rng.NextSingle() * 18f - 9f);
            var side = Vector3.Normalize(new Vector3(from.X - target.X + 1e-3f, 0f, from.Z - target.Z));
            var goal = target + side * 1.2f;
            var sa = chased.FindPath(from, goal, a);
            plain.Build(); // forgets any landmark: a plain search
            var sb = plain.FindPath(from, goal, b);
            Assert.Equal(sb, sa);
            if (sa == NavPathStatus.Invalid || a.Count <= 2) continue;
            compared++;
            Assert.Equal(plain.LastSearchLength, chased.LastSearchLength, 3);
            for (int i = 1; i < a.Count; i++) Assert.True(chased.SegmentWalkable(a[i - 1], a[i]), $"query {q}: leg {a[i - 1]} → {a[i]}");
        }
        Assert.True(compared > 50, $"only {compared} searched paths");
        Assert.True(chased.LandmarkSearches > compared / 2, $"the landmark served {chased.LandmarkSearches} of {compared} searches");
        Assert.Equal(0, plain.LandmarkSearches);
    }
}
