using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using TileArena.Engine;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Arena;

/// <summary>
/// Builds the tile arena: a grid of floor tiles centred on the world origin with block obstacles of random
/// heights, coloured by a gradient and placed so that every free tile stays reachable from the centre tile.
/// The arena is built at start and again at every new wave from that wave's map.
/// </summary>
public sealed class MapGenerator : Component
{
    /// <summary>Name of the container that holds every tile, obstacle and mask block of the current arena.</summary>
    public const string ContainerName = "Generator Map";
    /// <summary>
    /// Longest side a grid may have; larger sizes are cut to it. It keeps a wave change smooth: the largest arena it
    /// allows, with every tile tried for an obstacle, builds in about 22 ms (p95 26 ms, bench "arena"), well under
    /// the 50 ms a build may take. Each obstacle's reachability check walks the grid, so the cost grows with the
    /// square of the tile count: 64x64 already takes 60 ms, 256x256 more than a minute.
    /// </summary>
    public const int MaxGridSide = 48;

    // ---- per-object settings ----
    /// <summary>Map i serves wave i + 1.</summary>
    public Map[] maps = Array.Empty<Map>();
    /// <summary>The map to build; set from the wave number at each wave.</summary>
    public int mapIndex;
    public Template? tilePrefab;
    public Template? obstaclePrefab;
    public Template? navMeshMaskPrefab;
    /// <summary>The floor under the grid, scaled to the grid.</summary>
    public Transform? mapFloor;
    /// <summary>The navigation floor under the whole maximum area.</summary>
    public Transform? navmeshFloar;
    /// <summary>The largest grid the scene allows, in tiles.</summary>
    public Vector2 maxMapSize = new(20, 20);
    /// <summary>Fraction of each tile's width left as a gap between tiles.</summary>
    public float outlinePercent;
    /// <summary>World size of one tile.</summary>
    public float tileSize = 1f;

    // ---- creative panel ----
    public UIText? mapSizeXvalueText;
    public UIText? mapSizeYvalueText;
    public UIText? obstaclePercentChangeText;
    public UIImage? RandomColorButton;

    // ---- run-time state ----
    public Map? currentMap;
    /// <summary>Every coordinate, column by column.</summary>
    public readonly List<Coord> allTileCoords = new(1024);
    /// <summary>All coordinates in shuffled order, used as a cycle.</summary>
    public Queue<Coord> ShuffleTileCoords = new();
    /// <summary>The obstacle-free coordinates in shuffled order, used as a cycle.</summary>
    public Queue<Coord> ShuffleOpenTileCoords = new();
    /// <summary>The tile objects of the current arena, indexed [x, y].</summary>
    public Transform[,] tileMap = new Transform[0, 0];
    public int mapSizeXvalue = 10;
    public int mapSizeYvalue = 10;
    public string sceneName = "";

    /// <summary>
    /// Raised when a build has finished and the arena in place is final: the navigation surface rebuilds here.
    /// </summary>
    public Signal MapBuilt { get; } = new();

    /// <summary>How many builds have finished.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Columns and rows of the arena now in place (the creative setters change the map, not this).</summary>
    public Coord GridSize => gridSize;

    private Coord gridSize;
    private bool[,] obstacleMap = new bool[0, 0];
    private Spawner? spawner;
    private bool started;
    // Flood-fill scratch, kept between attempts and builds.
    private bool[] visited = Array.Empty<bool>();
    private int[] floodQueue = Array.Empty<int>();
    // The generators of a build (obstacle heights, the shuffled cycles), started again from the map's seed each build.
    private readonly SeededRandom heightRandom = new(0), shuffleRandom = new(0);

    private static readonly Quaternion TileRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// Runs the start-up step once: subscribes to the spawner's new waves, reads the scene name and builds
    /// the arena. The spawner calls it before its first wave, so the arena exists whatever the start order.
    /// </summary>
    public void EnsureStarted()
    {
        if (started || IsDestroyed) return;
        started = true;
        spawner = Engine.FindObjectOfType<Spawner>();
        if (spawner != null) Listen(spawner.OnNewWave, OnNewWave);
        sceneName = Engine.Scenes.ActiveSceneName;
        GenerateMap();
    }

    protected override void OnDestroy() => spawner = null;

    private void OnNewWave(int waveNumber)
    {
        mapIndex = waveNumber - 1;
        GenerateMap();
    }

    /// <summary>Builds the arena from <c>maps[mapIndex]</c>, replacing the previous one at once.</summary>
    // Compiled fully at its first call: a build runs once a wave, too seldom for the runtime to tier its loops
    // up early, and swapping them mid-build stalls that build by tens of milliseconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GenerateMap()
    {
        if (maps.Length == 0)
        {
            Log.Warning("MapGenerator: the scene has no maps; no arena is built.");
            return;
        }
        int index = mapIndex;
        if (index < 0 || index >= maps.Length)
        {
            index = Math.Clamp(index, 0, maps.Length - 1);
            Log.Warning($"MapGenerator: map index {mapIndex} is outside the {maps.Length} maps; building map {index}.");
        }
        if (!(tileSize > 0f) || !float.IsFinite(tileSize))
        {
            Log.Warning($"MapGenerator: tile size {tileSize} is not a positive number; using 1.");
            tileSize = 1f;
        }

        // A rebuild moves objects in and out of play without making or removing them: an event frame all the same.
        Engine.Allocations?.MarkEvent();

        // The map, the grid and the generator for obstacle heights.
        currentMap = maps[index] ?? (maps[index] = new Map());
        var map = currentMap;
        int X = SafeSide(map.mapSize.x, "columns"), Y = SafeSide(map.mapSize.y, "rows");
        gridSize = new Coord(X, Y);
        if (!prepared) Prepare();
        if (tileMap.GetLength(0) != X || tileMap.GetLength(1) != Y) tileMap = GridFor(tileGrids, X, Y);
        var prng = heightRandom;
        prng.Reset(map.seed);
        float ts = tileSize;

        // The generator's own collider is the floor the characters stand on.
        var floor = GetComponent<BoxCollider>();
        if (floor != null) floor.Size = new Vector3(X * ts, 0.05f, Y * ts);

        // All coordinates, column by column, and their shuffled cycle.
        int total = X * Y;
        allTileCoords.Clear();
        for (int x = 0; x < X; x++)
        for (int y = 0; y < Y; y++)
            allTileCoords.Add(new Coord(x, y));
        if (coordScratch.Length < total) coordScratch = new Coord[total];
        allTileCoords.CopyTo(coordScratch);
        shuffleRandom.Reset(map.seed);
        Utility.ShuffleArray(coordScratch, total, shuffleRandom);
        ShuffleTileCoords.Clear();
        for (int i = 0; i < total; i++) ShuffleTileCoords.Enqueue(coordScratch[i]);

        // The arena's objects stay from build to build: each tile, obstacle and mask block of the last arena is moved
        // into its place in the new one, more are made only when the new arena needs more, and the spare ones wait
        // switched off. The first build makes the tiles of the largest arena the maps hold.
        var container = Container();
        if (!prepared) Prepare();
        float inner = (1f - outlinePercent) * ts;
        var tileScale = new Vector3(inner);
        int used = 0;
        for (int x = 0; x < X; x++)
        for (int y = 0; y < Y; y++)
        {
            var tile = Reuse(tiles, used++, tilePrefab, "Tile", CoordToPosition(x, y), TileRotation, container);
            tile.LocalScale = tileScale;
            FreshTileLook(tile);
            tileMap[x, y] = tile;
        }
        Park(tiles, used);

        // Obstacles, each kept only if every free tile is still reachable from the centre.
        if (obstacleMap.GetLength(0) != X || obstacleMap.GetLength(1) != Y) obstacleMap = GridFor(obstacleGrids, X, Y);
        Array.Clear(obstacleMap);
        if (blocked.Length < total) blocked = new bool[total];
        else Array.Clear(blocked, 0, total);
        float share = float.IsFinite(map.obstaclePercent) ? Math.Clamp(map.obstaclePercent, 0f, 1f) : 0f;
        int budget = (int)(X * Y * share);
        int placed = 0;
        var centre = new Coord(X / 2, Y / 2);
        for (int attempt = 0; attempt < budget; attempt++)
        {
            var c = GetRandomCoord();
            if (obstacleMap[c.x, c.y]) continue;
            int cell = c.x * Y + c.y;
            blocked[cell] = true;
            if (c == centre || !FloodReachesAll(blocked, X, Y, placed + 1))
            {
                blocked[cell] = false;
                continue;
            }
            obstacleMap[c.x, c.y] = true;
            float height = map.minObstacleHeight + (map.maxObstacleHeight - map.minObstacleHeight) * prng.NextFloat();
            var obstacle = Reuse(obstacles, placed, obstaclePrefab, "Obstacle", CoordToPosition(c.x, c.y) + Vector3.UnitY * (height / 2f),
                Quaternion.Identity, container, new Vector3(inner, height, inner));
            placed++;
            var renderer = obstacle.SceneObject.GetComponentInChildren<MeshRenderer>(true);
            if (renderer != null)
            {
                renderer.Material.Color = ColorRgba.Lerp(map.foregroundColour, map.backgroundColor, c.y / (float)Y);
                // A block the camera faded last arena comes back whole, as a new one would be.
                renderer.IsStatic = true;
            }
        }
        Park(obstacles, placed);

        // The free coordinates, in the order of the coordinate list, then shuffled into their cycle.
        int n = 0;
        for (int i = 0; i < allTileCoords.Count; i++)
        {
            var c = allTileCoords[i];
            if (!obstacleMap[c.x, c.y]) coordScratch[n++] = c;
        }
        shuffleRandom.Reset(map.seed);
        Utility.ShuffleArray(coordScratch, n, shuffleRandom);
        ShuffleOpenTileCoords.Clear();
        for (int i = 0; i < n; i++) ShuffleOpenTileCoords.Enqueue(coordScratch[i]);

        // Mask blocks fill the band between the grid and the maximum area.
        float MX = maxMapSize.X, MY = maxMapSize.Y;
        if (MX < X || MY < Y)
            Log.Warning($"MapGenerator: grid {X}x{Y} is larger than the maximum area {MX}x{MY}; the band beyond it is left out.");
        int masksUsed = 0;
        PlaceMask(container, ref masksUsed, new Vector3(-(X + MX) / 4f * ts, 0f, 0f), new Vector3((MX - X) / 2f * ts, ts, Y * ts));
        PlaceMask(container, ref masksUsed, new Vector3((X + MX) / 4f * ts, 0f, 0f), new Vector3((MX - X) / 2f * ts, ts, Y * ts));
        PlaceMask(container, ref masksUsed, new Vector3(0f, 0f, (Y + MY) / 4f * ts), new Vector3(MX * ts, ts, (MY - Y) / 2f * ts));
        PlaceMask(container, ref masksUsed, new Vector3(0f, 0f, -(Y + MY) / 4f * ts), new Vector3(MX * ts, ts, (MY - Y) / 2f * ts));
        Park(masks, masksUsed);

        // Floors. Their third scale stays 1: the floor objects are thin slabs, and a zero scale would
        // leave the host a matrix it cannot invert for lighting.
        if (navmeshFloar != null) navmeshFloar.LocalScale = new Vector3(MX * ts, MY * ts, 1f);
        if (mapFloor != null) mapFloor.LocalScale = new Vector3(X * ts, Y * ts, 1f);

        SeedsValue();

        BuildCount++;
        RaiseMapBuilt();
    }

    // The navigation rebuild listens here.
    private void RaiseMapBuilt() => MapBuilt.Raise(Log, "MapGenerator.MapBuilt");

    private int SafeSide(int side, string what)
    {
        if (side >= 1 && side <= MaxGridSide) return side;
        int safe = Math.Clamp(side, 1, MaxGridSide);
        Log.Warning($"MapGenerator: map {what} {side} is out of range; using {safe}.");
        return safe;
    }

    private Transform Place(Template? template, string fallbackName, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (template != null)
        {
            var made = Engine.Instantiate(template, position, rotation, parent).Transform;
            if (template == tilePrefab) ReadyFlash(made);
            // A block takes its own colour at every build: its own material is made with it.
            else if (template == obstaclePrefab) _ = made.SceneObject.GetComponentInChildren<MeshRenderer>(true)?.Material;
            return made;
        }
        var obj = Engine.CreateObject(fallbackName, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj.Transform;
    }

    // The arena's objects kept between builds, in the order they were placed; those past the last build's count wait
    // switched off.
    private readonly List<Transform> tiles = new(1024);
    private readonly List<Transform> obstacles = new(512);
    private readonly List<Transform> masks = new(4);
    private Transform? container;
    private Material? tileMaterial;
    private Coord[] coordScratch = Array.Empty<Coord>();
    private bool[] blocked = Array.Empty<bool>();

    /// <summary>Tile objects made so far (every build after the first moves them; a larger arena adds more).</summary>
    public int TilesMade => tiles.Count;

    /// <summary>Tiles of the largest map (its sides cut to <see cref="MaxGridSide"/>, as a build cuts them).</summary>
    public int LargestTileCount()
    {
        int most = 0;
        for (int i = 0; i < maps.Length; i++)
            if (maps[i] is { } m) most = Math.Max(most, Math.Clamp(m.mapSize.x, 1, MaxGridSide) * Math.Clamp(m.mapSize.y, 1, MaxGridSide));
        return most;
    }

    // The container of the arena's objects, made once (again only if something removed it).
    private Transform Container()
    {
        if (container != null && !container.SceneObject.IsDestroyed) return container;
        tiles.Clear();
        obstacles.Clear();
        masks.Clear();
        var old = Transform.Find(ContainerName);
        if (old != null) Engine.DestroyImmediate(old.SceneObject);
        return container = Engine.CreateObject(ContainerName, Transform).Transform;
    }

    // At the first build: how many tiles the largest arena of the maps has and how many blocks the largest obstacle
    // budget allows. The first arena makes what it needs; the rest are made a few a frame after it (the start countdown
    // covers it) and wait switched off, so no later build makes any.
    private void Prepare()
    {
        prepared = true;
        int widest = 1, deepest = 1;
        for (int i = 0; i < maps.Length; i++)
        {
            var m = maps[i];
            if (m == null) continue;
            int x = Math.Clamp(m.mapSize.x, 1, MaxGridSide), y = Math.Clamp(m.mapSize.y, 1, MaxGridSide);
            float share = float.IsFinite(m.obstaclePercent) ? Math.Clamp(m.obstaclePercent, 0f, 1f) : 0f;
            widest = Math.Max(widest, x);
            deepest = Math.Max(deepest, y);
            mostTiles = Math.Max(mostTiles, x * y);
            mostBlocks = Math.Max(mostBlocks, (int)(x * y * share));
            GridFor(tileGrids, x, y);
            GridFor(obstacleGrids, x, y);
        }
        // The work arrays of a build, for the largest map: a later build allocates none of them.
        if (coordScratch.Length < mostTiles) coordScratch = new Coord[mostTiles];
        if (blocked.Length < mostTiles) blocked = new bool[mostTiles];
        if (visited.Length < mostTiles) { visited = new bool[mostTiles]; floodQueue = new int[mostTiles]; }
        // The floor collider once at the largest arena's size: the physics world gives its body room for contacts by
        // its size and keeps it, so a larger arena later adds none (the build sets the floor's own size right after).
        var floor = GetComponent<BoxCollider>();
        if (floor != null) floor.Size = new Vector3(widest * tileSize, 0.05f, deepest * tileSize);
        allTileCoords.EnsureCapacity(mostTiles);
        ShuffleTileCoords.EnsureCapacity(mostTiles);
        ShuffleOpenTileCoords.EnsureCapacity(mostTiles);
    }

    // The grids of each map size, made at the first build and reused by every build of that size.
    private readonly Dictionary<long, Transform[,]> tileGrids = new();
    private readonly Dictionary<long, bool[,]> obstacleGrids = new();

    private static T[,] GridFor<T>(Dictionary<long, T[,]> grids, int x, int y)
    {
        long key = ((long)x << 32) | (uint)y;
        if (!grids.TryGetValue(key, out var grid)) grids[key] = grid = new T[x, y];
        return grid;
    }

    /// <summary>Spare tiles and blocks made per frame after the first build, up to what the largest map needs.</summary>
    public int sparesPerFrame = 24;
    private bool prepared;
    private int mostTiles, mostBlocks;

    protected override void Update()
    {
        if (!prepared || (tiles.Count >= mostTiles && obstacles.Count >= mostBlocks)) return;
        var parent = Container();
        for (int i = 0; i < sparesPerFrame; i++)
        {
            if (tiles.Count < mostTiles) tiles.Add(Parked(tilePrefab, "Tile", TileRotation, parent));
            else if (obstacles.Count < mostBlocks) obstacles.Add(Parked(obstaclePrefab, "Obstacle", Quaternion.Identity, parent));
            else break;
        }
    }

    // Made switched off inside one build: it wakes when a build first puts it in place.
    private Transform Parked(Template? template, string fallbackName, Quaternion rotation, Transform parent)
    {
        Engine.BeginBuild();
        try
        {
            var made = Place(template, fallbackName, Vector3.Zero, rotation, parent);
            made.SceneObject.SetActive(false);
            // Its collider joins the physics world when a build first puts it in place; the shape and static body it
            // takes then are made now.
            if (made.SceneObject.GetComponentInChildren<Collider>(true) is { } collider) Engine.Physics.ReserveStaticBody(collider);
            return made;
        }
        finally { Engine.EndBuild(); }
    }

    // The kept object at index, moved to the pose (and scale) and switched on; made when there is none yet.
    private Transform Reuse(List<Transform> kept, int index, Template? template, string fallbackName, Vector3 position,
        Quaternion rotation, Transform parent, Vector3? scale = null)
    {
        if (index < kept.Count && !kept[index].SceneObject.IsDestroyed)
        {
            var t = kept[index];
            t.SetPositionAndRotation(position, rotation);
            if (scale is { } s) t.LocalScale = s;
            if (!t.SceneObject.ActiveSelf) t.SceneObject.SetActive(true);
            return t;
        }
        var made = Place(template, fallbackName, position, rotation, parent);
        if (scale is { } s2) made.LocalScale = s2;
        if (index < kept.Count) kept[index] = made;
        else kept.Add(made);
        return made;
    }

    private static void Park(List<Transform> kept, int used)
    {
        for (int i = used; i < kept.Count; i++)
        {
            var o = kept[i].SceneObject;
            if (!o.IsDestroyed && o.ActiveSelf) o.SetActive(false);
        }
    }

    // The material a spawn flash will recolour, made with the tile (the flash then allocates nothing in play); the tile
    // keeps its shared material until its first flash.
    private static void ReadyFlash(Transform tile)
    {
        var arenaTile = tile.SceneObject.GetComponent<ArenaTile>();
        var shared = arenaTile?.Renderer?.SharedMaterial;
        if (arenaTile != null && shared != null) arenaTile.FlashMaterial ??= shared.Clone();
    }

    // A tile a spawn flashed in the last arena looks as a new one does: its shared material again (the flash keeps
    // the material it made for the tile's next flash).
    private void FreshTileLook(Transform tile)
    {
        var arenaTile = tile.SceneObject.GetComponent<ArenaTile>();
        var r = arenaTile?.Renderer;
        if (r == null) return;
        if (!r.HasOwnMaterial)
        {
            tileMaterial ??= r.SharedMaterial;
            return;
        }
        if (tileMaterial == null) return;
        arenaTile!.FlashMaterial ??= r.Material;
        r.SharedMaterial = tileMaterial;
    }

    private void PlaceMask(Transform parent, ref int used, Vector3 position, Vector3 scale)
    {
        // A grid as large as the maximum area leaves no band on that side.
        if (!(scale.X > 0f) || !(scale.Z > 0f)) return;
        Reuse(masks, used++, navMeshMaskPrefab, "NavMesh Mask", position, Quaternion.Identity, parent, scale);
    }

    /// <summary>
    /// Breadth-first flood fill from the centre over side neighbours: true when it reaches every tile but the
    /// <paramref name="currentObstacleCount"/> obstacles.
    /// </summary>
    public bool MapIsFullyAccessible(bool[,] obstacleMap, int currentObstacleCount)
    {
        int X = obstacleMap.GetLength(0), Y = obstacleMap.GetLength(1);
        var blocked = new bool[X * Y];
        for (int x = 0; x < X; x++)
        for (int y = 0; y < Y; y++)
            blocked[x * Y + y] = obstacleMap[x, y];
        return FloodReachesAll(blocked, X, Y, currentObstacleCount);
    }

    // The flood fill on a flat grid (index x * Y + y); a build runs one per obstacle attempt.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FloodReachesAll(bool[] blocked, int X, int Y, int obstacleCount)
    {
        int total = X * Y;
        if (total == 0) return false;
        if (visited.Length < total) { visited = new bool[total]; floodQueue = new int[total]; }
        else Array.Clear(visited, 0, total);
        var seen = visited;
        var queue = floodQueue;

        int start = (X / 2) * Y + Y / 2;
        int head = 0, tail = 0;
        queue[tail++] = start;
        seen[start] = true;
        while (head < tail)
        {
            int cell = queue[head++];
            int x = cell / Y, y = cell - x * Y;
            int n;
            if (x > 0 && !seen[n = cell - Y] && !blocked[n]) { seen[n] = true; queue[tail++] = n; }
            if (x < X - 1 && !seen[n = cell + Y] && !blocked[n]) { seen[n] = true; queue[tail++] = n; }
            if (y > 0 && !seen[n = cell - 1] && !blocked[n]) { seen[n] = true; queue[tail++] = n; }
            if (y < Y - 1 && !seen[n = cell + 1] && !blocked[n]) { seen[n] = true; queue[tail++] = n; }
        }
        // Every tile put in the queue was reached, the centre included.
        return tail == total - obstacleCount;
    }

    /// <summary>In the Infinity and creative scenes every build gets a new seed, so no two arenas repeat.</summary>
    public void SeedsValue()
    {
        if (currentMap == null) return;
        if (sceneName == SceneNames.FSceneInfinity || sceneName == SceneNames.CreativeMode)
            currentMap.seed = Engine.Random.Next(-100, 100);
    }

    // ---- questions the spawner asks ----

    /// <summary>The tile whose cell holds the world position (x and z), clamped to the grid; null before the first build.</summary>
    public Transform? GetTileFromPosition(Vector3 position)
    {
        int X = gridSize.x, Y = gridSize.y;
        if (X == 0 || Y == 0) return null;
        int x = ToCell(position.X / tileSize + (X - 1) / 2f, X);
        int y = ToCell(position.Z / tileSize + (Y - 1) / 2f, Y);
        return tileMap[x, y];
    }

    // MathF.Round sends a value exactly halfway to the even neighbour.
    private static int ToCell(float value, int count)
    {
        float r = MathF.Round(value);
        if (float.IsNaN(r)) return 0;
        return (int)Math.Clamp(r, 0f, count - 1);
    }

    /// <summary>The next free tile of the shuffled cycle; null before the first build.</summary>
    public Transform? GetRandomOpenTile()
    {
        if (ShuffleOpenTileCoords.Count == 0) return null;
        var c = ShuffleOpenTileCoords.Dequeue();
        ShuffleOpenTileCoords.Enqueue(c);
        return tileMap[c.x, c.y];
    }

    /// <summary>The next coordinate of the shuffled cycle over every tile.</summary>
    public Coord GetRandomCoord()
    {
        if (ShuffleTileCoords.Count == 0) return default;
        var c = ShuffleTileCoords.Dequeue();
        ShuffleTileCoords.Enqueue(c);
        return c;
    }

    /// <summary>The tile centre in world space; the grid is centred on the origin.</summary>
    public Vector3 CoordToPosition(int x, int y) =>
        new Vector3(-gridSize.x / 2f + 0.5f + x, 0f, -gridSize.y / 2f + 0.5f + y) * tileSize;

    /// <summary>Whether the tile holds an obstacle in the arena now in place.</summary>
    public bool IsObstacle(Coord c) =>
        c.x >= 0 && c.y >= 0 && c.x < obstacleMap.GetLength(0) && c.y < obstacleMap.GetLength(1) && obstacleMap[c.x, c.y];

    // ---- creative panel (none of these rebuilds the arena) ----

    public void SetMapSizeX(float MapSizeX)
    {
        mapSizeXvalue = RoundToInt(MapSizeX);
        var map = EditableMap();
        if (map != null) map.mapSize = new Coord(mapSizeXvalue, mapSizeYvalue);
        if (mapSizeXvalueText != null) mapSizeXvalueText.Text = mapSizeXvalue.ToString(CultureInfo.CurrentCulture);
    }

    public void SetMapSizeY(float MapSizeY)
    {
        mapSizeYvalue = RoundToInt(MapSizeY);
        var map = EditableMap();
        if (map != null) map.mapSize = new Coord(mapSizeXvalue, mapSizeYvalue);
        if (mapSizeYvalueText != null) mapSizeYvalueText.Text = "X" + mapSizeYvalue.ToString(CultureInfo.CurrentCulture);
    }

    public void ApplyMapSizeValue()
    {
        var map = EditableMap();
        if (map != null) map.mapSize = new Coord(mapSizeXvalue, mapSizeYvalue);
    }

    public void obstaclePercentValue(float obstaclePercentChange)
    {
        var map = EditableMap();
        if (map != null) map.obstaclePercent = obstaclePercentChange;
        if (obstaclePercentChangeText != null)
            obstaclePercentChangeText.Text = "%" + (obstaclePercentChange * 100f).ToString("G7", CultureInfo.CurrentCulture);
    }

    public void RandomColor()
    {
        var colour = new ColorRgba(Engine.Random.NextSingle(), Engine.Random.NextSingle(), Engine.Random.NextSingle(), 1f);
        var map = EditableMap();
        if (map != null) map.foregroundColour = colour;
        if (RandomColorButton != null) RandomColorButton.Color = colour;
    }

    // Before the first build the panel edits the map that the build will use.
    private Map? EditableMap()
    {
        if (currentMap == null && maps.Length > 0) currentMap = maps[Math.Clamp(mapIndex, 0, maps.Length - 1)];
        return currentMap;
    }

    private static int RoundToInt(float value)
    {
        float r = MathF.Round(value);
        return float.IsFinite(r) ? (int)Math.Clamp(r, int.MinValue / 2f, int.MaxValue / 2f) : 0;
    }
}
