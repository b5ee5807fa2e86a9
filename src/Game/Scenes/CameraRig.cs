using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>The main camera of a play scene: it follows the player at the offset it starts with.</summary>
public static class CameraRig
{
    /// <summary>Above and behind the player: the arena around it shows, the player sits a little low on screen.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 17f, -10.5f);
    public const float DefaultFieldOfView = 55f;

    /// <summary>
    /// Creates the main camera at <paramref name="playerStart"/> + <paramref name="offset"/>, looking at the
    /// player's start, with the follow camera (a dispatcher system), a positional shake and the fade of blocks in the way.
    /// </summary>
    public static DungeonCamera Create(GameEngine engine, Vector3 playerStart, Vector3 offset, float fieldOfView = DefaultFieldOfView)
    {
        var obj = engine.CreateObject("Main Camera");
        obj.AddComponent<Camera>().FieldOfView = fieldOfView;
        obj.Transform.Position = playerStart + offset;
        obj.Transform.LookAt(playerStart);
        obj.AddComponent<CameraShake>();
        obj.AddComponent<OccluderFade>();
        var follow = obj.AddComponent<DungeonCamera>();
        obj.AddComponent<VeskCacheInstallMachine>();
        AddScreenFilter(obj);
        return follow;
    }

    /// <summary>The glitch filter on a main camera; it switches itself by the stored "Glitchswith".</summary>
    public static GlithFilter AddScreenFilter(SceneObject camera)
    {
        var filter = camera.AddComponent<GlithFilter>();
        filter._noiseTexture = NoiseTexture.Shared;
        return filter;
    }

    public static DungeonCamera Create(GameEngine engine, Vector3 playerStart) => Create(engine, playerStart, DefaultOffset);
}
