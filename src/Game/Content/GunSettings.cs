using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Content;

/// <summary>
/// The figures that set one gun apart, as "guns.json" holds them. The model, the tag and the hold anchor belong to
/// the gun's code (<see cref="Scenes.GunTemplates"/>); everything a balance pass changes is here.
/// </summary>
public sealed class GunSettings
{
    public int Index;
    public string Name = "";
    public Gun.FireMode Mode;
    public float MsBetweenShots = 100f;
    public float MuzzleVelocity = 30f;
    public int BurstCount;
    public int Magazine = 10;
    public float ReloadTime = 1f;
    /// <summary>How far the gun kicks back per shot, in metres: a random value in [X, Y].</summary>
    public Vector2 Kick = new(0.05f, 0.1f);
    /// <summary>How far the gun tips up per shot, in degrees: a random value in [X, Y].</summary>
    public Vector2 Recoil = new(4f, 6f);
    public float KickReturn = 0.1f;
    public float TiltReturn = 0.1f;
    public float Damage = 1f;
    public ColorRgba Tracer = new(1f, 0.9f, 0.5f);
    public float TracerLength = 0.32f;
    /// <summary>Muzzle position; every muzzle point sits there, turned by its yaw (degrees).</summary>
    public Vector3 Muzzle = new(0f, 0.05f, 0.3f);
    public float[] MuzzleYaws = [0f];
    public Vector3 Ejection = new(0.05f, 0.08f, 0.06f);
    public Vector2 FlashSize = new(0.12f, 0.18f);
    public float FlashTime = 0.05f;
    public float EffectScale = 1f;
    /// <summary>The casing it ejects: "small", "rifle", "shotgun", "heavy" or "none".</summary>
    public string Casing = "small";
    /// <summary>The name of its camera shake (a preset of <see cref="Scenes.ShakePresets"/>), or "none".</summary>
    public string Shake = "none";

    public GunSettings Clone()
    {
        var c = (GunSettings)MemberwiseClone();
        c.MuzzleYaws = (float[])MuzzleYaws.Clone();
        return c;
    }
}
