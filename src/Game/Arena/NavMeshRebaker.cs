using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Arena;

/// <summary>
/// Builds the navigation surface on its own object when the scene starts and again on every
/// <see cref="RebakerMesh"/>; the map generator calls that right after each arena build, so enemies always walk
/// the arena as it stands. The player (tag "Ground") and the enemies (tag "Enemy") stand on the arena rather
/// than being part of it, so their colliders are kept out of the surface.
/// </summary>
public sealed class NavMeshRebaker : Component
{
    /// <summary>Tags of the characters whose colliders never shape the walkable area.</summary>
    public static readonly string[] CharacterTags = { Tags.Player, Tags.Enemy };

    private NavSurface? surface;
    private bool missingReported;

    /// <summary>The surface this rebaker builds, once found.</summary>
    public NavSurface? Surface => surface;

    protected override void Awake() => FindSurface();

    protected override void Start() => RebakerMesh();

    /// <summary>Rebuilds the surface from the arena as it stands now. Any number of calls are fine.</summary>
    public void RebakerMesh()
    {
        if (!FindSurface()) return;
        surface!.Build();
    }

    private bool FindSurface()
    {
        if (surface != null && !surface.IsDestroyed) return true;
        surface = GetComponent<NavSurface>();
        if (surface == null)
        {
            if (!missingReported) Log.Warning($"NavMeshRebaker on '{Name}': no navigation surface on this object; nothing is built.");
            missingReported = true;
            return false;
        }
        for (int i = 0; i < CharacterTags.Length; i++)
            if (!surface.IgnoredTags.Contains(CharacterTags[i])) surface.IgnoredTags.Add(CharacterTags[i]);
        return true;
    }
}
