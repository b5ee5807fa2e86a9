using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Core;

namespace TileArena.Game.Scenes;

/// <summary>
/// The arena's templates (floor tile, obstacle block, navigation mask block) and the map generator object
/// that every play scene sets up from its map data.
/// </summary>
public static class ArenaTemplates
{
    /// <summary>Thickness of a tile slab as a fraction of its width (about 0.05 world units on a 1.5 tile).</summary>
    public const float TileThickness = 0.035f;
    /// <summary>The floor tiles' grey.</summary>
    public static readonly ColorRgba TileColour = new(0.50f, 0.53f, 0.58f);

    /// <summary>
    /// A floor tile: the root is turned 90 degrees about x by the generator, so the slab is built in the root's
    /// x-y plane and lies flat in the world. Its renderer shares one material until a spawn flash recolours it.
    /// </summary>
    public static Template<ArenaTile> Tile(Material material) => new("Tile", e =>
    {
        var root = e.CreateObject("Tile");
        root.Tag = Tags.Tiles;
        var tile = root.AddComponent<ArenaTile>();
        var slab = e.CreateObject("Slab", root.Transform);
        slab.Transform.LocalScale = new Vector3(1f, 1f, TileThickness);
        var r = slab.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.IsStatic = true;
        r.SharedMaterial = material;
        tile.Renderer = r;
        return tile;
    });

    /// <summary>An obstacle block: a unit box with a solid collider; the generator scales and colours it.</summary>
    public static Template<MeshRenderer> Obstacle(Material material) => new("Obstacle", e =>
    {
        var root = e.CreateObject("Obstacle");
        root.Tag = Tags.Tiles;
        var r = root.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.IsStatic = true;
        r.SharedMaterial = material;
        root.AddComponent<BoxCollider>();
        return r;
    });

    /// <summary>
    /// A navigation mask block: an invisible unit box that keeps the walkable area to the grid. It is a trigger,
    /// so it never holds anyone up: a player who walks off the grid still falls.
    /// </summary>
    public static Template<BoxCollider> NavMeshMask() => new("NavMesh Mask", e =>
    {
        var root = e.CreateObject("NavMesh Mask");
        var c = root.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    });

    /// <summary>
    /// Creates the scene's map generator with its floor collider, templates and floors, set up from the scene's
    /// map data (copied, so the scene may change its maps).
    /// </summary>
    public static MapGenerator CreateGenerator(GameEngine engine, SceneMaps data)
    {
        var tileMaterial = new Material("Tile", TileColour);
        var obstacleMaterial = new Material("Obstacle", ColorRgba.White);
        var floorMaterial = new Material("Map Floor", new ColorRgba(0.10f, 0.11f, 0.14f));

        var obj = engine.CreateObject("Map Generator");
        obj.AddComponent<BoxCollider>(); // the floor the characters stand on, sized to the grid at each build
        var generator = obj.AddComponent<MapGenerator>();
        generator.maps = data.CloneMaps();
        generator.tileSize = data.tileSize;
        generator.outlinePercent = data.outlinePercent;
        generator.maxMapSize = data.maxMapSize;
        generator.tilePrefab = Tile(tileMaterial);
        generator.obstaclePrefab = Obstacle(obstacleMaterial);
        generator.navMeshMaskPrefab = NavMeshMask();

        // The floors are thin slabs turned like the tiles; the generator sets their width and depth.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var mapFloor = engine.CreateObject("Map Floor");
        mapFloor.Transform.Position = new Vector3(0f, -0.04f, 0f);
        mapFloor.Transform.Rotation = flat;
        var slab = engine.CreateObject("Slab", mapFloor.Transform);
        slab.Transform.LocalScale = new Vector3(1f, 1f, 0.02f);
        var floorRenderer = slab.AddComponent<MeshRenderer>();
        floorRenderer.IsStatic = true;
        floorRenderer.SharedMaterial = floorMaterial;
        generator.mapFloor = mapFloor.Transform;

        var navFloor = engine.CreateObject("NavMesh Floor");
        navFloor.Transform.Rotation = flat;
        generator.navmeshFloar = navFloor.Transform;

        // The walkable surface covers the largest arena; it is rebuilt right after every arena build, so the
        // enemies always walk the arena as generated.
        var nav = engine.CreateObject("NavMesh Surface");
        var surface = nav.AddComponent<NavSurface>();
        surface.Center = new Vector3(0f, 0.025f, 0f);
        surface.Size = new Vector2(data.maxMapSize.X * data.tileSize + 2f, data.maxMapSize.Y * data.tileSize + 2f);
        surface.CellSize = 0.25f;
        surface.AgentRadius = 0.35f;
        var rebaker = nav.AddComponent<NavMeshRebaker>();
        generator.MapBuilt.Add(rebaker.RebakerMesh);
        return generator;
    }
}
