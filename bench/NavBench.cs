/*
 * Makes one seeded arena and a navigation surface over it, then measures three things in turn on
 * that same pair. The build comes first because the path queries need a built surface, and the
 * agents come last because they add a hundred objects to the engine. BuildArena returns the
 * centres of the free tiles, and the later stages draw their start points, ends and agent
 * positions from that list. Timings that are reported as percentiles are collected per run or
 * frame and sorted afterwards.
 */
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Bench;

/// <summary>
/// Navigation figures: surface build time of a 40 × 40 arena with about 30 % obstacles, path query cost, and
/// the frame cost and allocations of 100 agents chasing a moving target.
/// </summary>
public static class NavBench
{
    private const int Tiles = 40;
    /// <summary>
    /// The area is 4 tiles wider than the arena, which leaves a band 2 wide on each side for the
    /// mask blocks.
    /// </summary>
    private const int MaxTiles = 44;
    private const float Outline = 0.1f;

    public static void Run()
    {
        var engine = new GameEngine(seed: 5);
        var open = BuildArena(engine, new Random(11), out int obstacleCount);
        var surface = engine.CreateObject("NavMesh").AddComponent<NavSurface>();
        surface.Size = new Vector2(MaxTiles, MaxTiles);
        // The chased target and the agents made in MeasureAgents carry these two tags; the
        // obstacles are tagged "Tiles".
        surface.IgnoredTags.Add("Ground");
        surface.IgnoredTags.Add("Enemy");

        Console.WriteLine($"Navigation: {Tiles}x{Tiles} tiles, {obstacleCount} obstacles ({100f * obstacleCount / (Tiles * Tiles):F0} %), " +
                          $"{engine.ObjectCount} objects, area {MaxTiles}x{MaxTiles}, cell {surface.CellSize}");
        MeasureBuild(surface);
        MeasureQueries(surface, open);
        MeasureAgents(engine, surface, open);
    }

    /// <summary>Runs the work for a while first so that the timings see fully compiled code.</summary>
    private static void WarmUp(Action work)
    {
        // The limit is time, not a count, so cheap work is repeated far more often than dear work;
        // the last call may run past the limit.
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < 1500) work();
    }

    private static void MeasureBuild(NavSurface surface)
    {
        WarmUp(surface.Build);
        const int runs = 200;
        var times = new double[runs];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            surface.Build();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The counter is read before the sort and the printing, so only the builds lie between the
        // two readings.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  surface build ({surface.Width}x{surface.Depth} cells, {surface.WalkableCellCount} walkable): " +
                          $"median {times[runs / 2]:F3} ms, mean {Mean(times):F3} ms, max {times[^1]:F3} ms, " +
                          $"{allocated / runs} bytes allocated per build");
    }

    private static void MeasureQueries(NavSurface surface, List<Vector3> open)
    {
        var rng = new Random(3);
        // One list serves all the queries, so the byte count is not filled with result lists made
        // by the bench itself.
        var corners = new List<Vector3>(64);
        WarmUp(() => surface.FindPath(Pick(open, rng), Pick(open, rng), corners));
        const int runs = 2000;
        long expanded = 0, cornerSum = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++)
        {
            surface.FindPath(Pick(open, rng), Pick(open, rng), corners);
            expanded += surface.LastSearchExpanded;
            cornerSum += corners.Count;
        }
        // A single query is too short to time well alone, so the whole loop is timed and divided:
        // 40 ms over 2000 queries is 20 µs each. The random picks are included.
        double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / runs;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  path query between random open tiles: {us:F1} µs mean, {expanded / runs} cells expanded, " +
                          $"{(double)cornerSum / runs:F1} corners, {allocated} bytes allocated in {runs} queries");

        WarmUp(() => { surface.RandomPoint(Pick(open, rng), 10f, rng, out _); surface.SamplePosition(Pick(open, rng), 2f, out _); });
        before = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        int found = 0;
        for (int i = 0; i < runs; i++)
        {
            if (surface.RandomPoint(Pick(open, rng), 10f, rng, out _)) found++;
            // The offset puts the point 0.05 from two edges of its tile, close to the neighbours,
            // rather than at an easy centre. Each pass can add two to found, so the most it can
            // reach is 4000.
            if (surface.SamplePosition(Pick(open, rng) + new Vector3(0.45f, 0f, 0.45f), 2f, out _)) found++;
        }
        us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / runs;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  random point + sample position: {us:F2} µs per pair, {allocated} bytes allocated ({found} found)");
    }

    private static void MeasureAgents(GameEngine engine, NavSurface surface, List<Vector3> open)
    {
        surface.Build();
        var rng = new Random(9);
        var player = engine.CreateObject("Player");
        player.Tag = "Ground";
        const int count = 100;
        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            var obj = engine.CreateObject("Enemy");
            obj.Tag = "Enemy";
            obj.Transform.Position = Pick(open, rng);
            obj.AddComponent<CapsuleCollider>();
            var a = obj.AddComponent<NavAgent>();
            // Five speeds from 2.5 to 3.7, so the agents do not move in step.
            a.Speed = 2.5f + (i % 5) * 0.3f;
            a.Radius = 0.35f;
            agents[i] = a;
        }

        const float dt = 1f / 60f;
        const int warmup = 1800, measured = 1800;
        var frameMs = new double[measured];
        int frame = 0;
        long allocated = 0;
        long plans = 0;
        for (int f = 0; f < warmup + measured; f++, frame++)
        {
            // The target walks a loop round the arena (about 1.5 units/s); every agent re-aims every 0.3 s (18 frames), staggered.
            float a = frame * dt * 0.12f;
            // The path stays within 12 units of the middle on each axis, well inside the arena's
            // 20. The snap is done before the clock and the allocation counter are read, so its
            // cost is left out.
            player.Transform.Position = SnapToOpen(surface, new Vector3(MathF.Cos(a) * 12f, 0f, MathF.Sin(a * 1.3f) * 12f));
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var target = player.Transform.Position;
            // Frame 0 re-aims agents 0, 18, 36, 54, 72 and 90, frame 1 starts at agent 1, and so
            // on; after 18 frames each agent has had one turn, with 5 or 6 per frame.
            for (int i = frame % 18; i < count; i += 18)
            {
                agents[i].SetDestination(target);
                if (f >= warmup) plans++;
            }
            engine.Step(dt);
            if (f >= warmup)
            {
                frameMs[f - warmup] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            }
        }
        var gaps = new double[count];
        int idleFar = 0;
        for (int i = 0; i < count; i++)
        {
            gaps[i] = Vector3.Distance(agents[i].Transform.Position, player.Transform.Position);
            // Counts agents that have stopped without being part of the crowd at the target.
            if (gaps[i] > 8 && agents[i].Velocity.Length() < 0.1f) idleFar++;
        }
        Array.Sort(gaps);
        // The slowest frame has to be looked up before the sort, which loses the frame order. The
        // number counts from the first measured frame, not from the warm-up.
        int worst = Array.IndexOf(frameMs, frameMs.Max());
        Array.Sort(frameMs);
        Console.WriteLine($"  {count} agents chasing a moving target ({measured} frames): median {frameMs[measured / 2]:F3} ms, " +
                          $"mean {Mean(frameMs):F3} ms, 99th {frameMs[measured * 99 / 100]:F3} ms, max {frameMs[^1]:F3} ms per frame; " +
                          $"{allocated} bytes allocated; {plans} destination updates; at the end the agents crowd round the target at " +
                          $"{gaps[0]:F1} to {gaps[^1]:F1} units (median {gaps[count / 2]:F1}, 90th {gaps[count * 9 / 10]:F1}), {idleFar} standing still more than 8 units away; " +
                          $"slowest frame was number {worst}");
    }

    /// <summary>
    /// Falls back to the point itself when nothing is found within 5 units.
    /// </summary>
    private static Vector3 SnapToOpen(NavSurface surface, Vector3 p) => surface.SamplePosition(p, 5f, out var q) ? q : p;

    /// <summary>
    /// The list must not be empty, or the index is out of range.
    /// </summary>
    private static Vector3 Pick(List<Vector3> open, Random rng) => open[rng.Next(open.Count)];

    private static double Mean(double[] values)
    {
        double s = 0;
        foreach (var v in values) s += v;
        return s / values.Length;
    }

    /// <summary>A tile arena like the generated one: floor, obstacles kept from cutting the free tiles apart, mask blocks.</summary>
    private static List<Vector3> BuildArena(GameEngine engine, Random rng, out int placed)
    {
        var floor = engine.CreateObject("Map");
        floor.AddComponent<BoxCollider>().Size = new Vector3(Tiles, 0.05f, Tiles);
        var map = engine.CreateObject("Generator Map", floor.Transform);
        var blocked = new bool[Tiles, Tiles];
        // This caps the tries, not the obstacles: 480 of the 1600 tiles are tried, and a rejected
        // one is not replaced, so fewer may be placed.
        int budget = (int)(Tiles * Tiles * 0.3f);
        placed = 0;
        var order = new (int X, int Y)[Tiles * Tiles];
        for (int i = 0; i < order.Length; i++) order[i] = (i / Tiles, i % Tiles);
        // Shuffling the full list of tiles gives random picks without repeats, so no tile is tried
        // twice.
        rng.Shuffle(order);
        for (int attempt = 0; attempt < budget; attempt++)
        {
            var (x, y) = order[attempt];
            // The middle tile stays free because Connected starts its flood fill there.
            if (x == Tiles / 2 && y == Tiles / 2) continue;
            blocked[x, y] = true;
            // The tile is already marked but not yet counted, hence placed + 1. If it would cut
            // off any free tile, the mark is taken back.
            if (!Connected(blocked, placed + 1)) { blocked[x, y] = false; continue; }
            placed++;
            float h = 0.5f + (float)rng.NextDouble() * 2.5f;
            var b = engine.CreateObject("Obstacle", map.Transform);
            b.Tag = "Tiles";
            // Raising the block by half its height puts its base at floor level: a height of 2
            // gives a centre at y 1.
            b.Transform.Position = Centre(x, y) + new Vector3(0f, h / 2f, 0f);
            b.Transform.LocalScale = new Vector3(1f - Outline, h, 1f - Outline);
            b.AddComponent<BoxCollider>();
        }
        // With 40 and 44 tiles the band is 2 wide and its middle lies 21 from the centre, covering
        // 20 to 22. The blocks along z are the full 44 long, so they also fill the corners.
        float band = (MaxTiles - Tiles) / 2f;
        Mask(engine, map, new Vector3(-(Tiles + MaxTiles) / 4f, 0f, 0f), new Vector3(band, 1f, Tiles));
        Mask(engine, map, new Vector3((Tiles + MaxTiles) / 4f, 0f, 0f), new Vector3(band, 1f, Tiles));
        Mask(engine, map, new Vector3(0f, 0f, (Tiles + MaxTiles) / 4f), new Vector3(MaxTiles, 1f, band));
        Mask(engine, map, new Vector3(0f, 0f, -(Tiles + MaxTiles) / 4f), new Vector3(MaxTiles, 1f, band));

        var open = new List<Vector3>(Tiles * Tiles);
        for (int x = 0; x < Tiles; x++)
        for (int y = 0; y < Tiles; y++)
            if (!blocked[x, y]) open.Add(Centre(x, y));
        return open;
    }

    private static void Mask(GameEngine engine, SceneObject map, Vector3 position, Vector3 scale)
    {
        var m = engine.CreateObject("Mask", map.Transform);
        m.Transform.Position = position;
        m.Transform.LocalScale = scale;
        m.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Centres the grid on the origin: tile 0 lies at -19.5 and tile 39 at 19.5. The tile's y
    /// becomes the world's z.
    /// </summary>
    private static Vector3 Centre(int x, int y) => new(-Tiles / 2f + 0.5f + x, 0f, -Tiles / 2f + 0.5f + y);

    /// <summary>
    /// Flood fills from the middle tile through the four side neighbours, not diagonals, and
    /// compares the tiles reached with the free tiles there should be. With 10 obstacles it must
    /// reach 1590. The count passed in has to match the marked tiles, or the comparison means
    /// nothing.
    /// </summary>
    private static bool Connected(bool[,] blocked, int obstacles)
    {
        var seen = new bool[Tiles, Tiles];
        var queue = new Queue<(int, int)>();
        queue.Enqueue((Tiles / 2, Tiles / 2));
        seen[Tiles / 2, Tiles / 2] = true;
        int reached = 1;
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            Visit(x + 1, y); Visit(x - 1, y); Visit(x, y + 1); Visit(x, y - 1);
        }
        return reached == Tiles * Tiles - obstacles;

        void Visit(int x, int y)
        {
            // The bounds are tested first so that the array reads after them stay in range.
            if (x < 0 || y < 0 || x >= Tiles || y >= Tiles || seen[x, y] || blocked[x, y]) return;
            // Marking on entry to the queue, not on exit, keeps a tile from being queued and
            // counted twice by two neighbours.
            seen[x, y] = true;
            reached++;
            queue.Enqueue((x, y));
        }
    }
}
