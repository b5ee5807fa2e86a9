using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// What every play scene needs for its guns: the weapon layers, the effect pools ("Flare" and "Blood"), the shot pool
/// for bullets and casings, the barrels and crates on the arena, the heavy-kill hit-stop, and a shake target on the camera.
/// </summary>
public static class WeaponScene
{
    public sealed class Parts
    {
        public ObjectPooler Effects = null!;
        public ShotPool Shots = null!;
        public BlastObjectPlacer? Blasts;
        public CameraShaker? Shaker;
    }

    /// <summary>
    /// Adds the weapons' scene objects. Call it while the scene is built, after its camera and its map generator exist
    /// (with <paramref name="withBlastObjects"/> false the arena gets no barrels or crates).
    /// </summary>
    public static Parts AddTo(GameEngine engine, MapGenerator? map = null, bool withBlastObjects = true)
    {
        WeaponLayers.Register(engine.Physics);
        var parts = new Parts
        {
            Effects = EffectTemplates.AddPools(engine),
            Shots = engine.CreateObject("Shot Pool").AddComponent<ShotPool>(),
        };
        if (withBlastObjects) parts.Blasts = ExplosiveTemplates.AddPlacer(engine, map);
        engine.CreateObject("Hit Stop").AddComponent<Effects.HitStop>().Kick = ShakePresets.Kill;
        var camera = engine.FindObjectOfType<Camera>();
        if (camera != null) parts.Shaker = AddShaker(camera);
        return parts;
    }

    /// <summary>Makes the camera a shake target (once).</summary>
    public static CameraShaker AddShaker(Camera camera) =>
        camera.GetComponent<CameraShaker>() ?? camera.SceneObject.AddComponent<CameraShaker>();
}
