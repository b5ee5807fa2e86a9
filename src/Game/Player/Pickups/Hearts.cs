using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>
/// A heart pickup: it plays its sound and goes when the player walks in (the player gives itself the health).
/// It has health of its own, so a bullet can burst it.
/// </summary>
public class Hearts : LivingEntity
{
    public AudioClip? CollectAudio;

    private bool taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(Tags.Player)) return;
        taken = true;
        AudioManager.instance?.PlayClip(CollectAudio);
        Destroy(SceneObject);
    }
}
