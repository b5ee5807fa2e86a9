using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// Carries the equipped gun and forwards the player's trigger to it.
/// (Outline: the equip rules and the gun hold come with the guns.)
/// </summary>
public sealed class GunControl : Component
{
    public Transform? weaponHold;

    /// <summary>World height of the gun hold.</summary>
    public float GunHeight => weaponHold != null ? weaponHold.Position.Y : Transform.Position.Y;

    public void OnTriggerHold() { }
    public void OnTriggerRelease() { }
    public void Reload() { }
    public void TakeGunHoldRotation() { }
}
