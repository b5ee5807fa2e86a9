using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>On a player's gun in play: dresses the gun's model in the skin chosen for it in the menu when it starts.</summary>
public sealed class GunSkin : Component
{
    /// <summary>The gun's index in the player's gun list (0 Pistol … 6 RPD).</summary>
    public int gunIndex;
    /// <summary>The skinned part: the gun's model.</summary>
    public Transform? part;

    /// <summary>The skin worn now, 0 for the gun's own look.</summary>
    public int Worn { get; private set; }

    protected override void Start()
    {
        int position = GunSkins.PositionOf(gunIndex);
        if (part == null || position < 0) return;
        Worn = GunSkins.Stored(Protected, position);
        if (Worn != 0) GunSkins.Apply(part, GunSkins.For(position, Worn));
    }
}
