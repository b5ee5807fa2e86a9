using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The camera shakes of the guns and the blast, from the light flick of a sub-machine gun to the heavy rock of the
/// Barrett and of an explosive object. Position strengths are world units, rotation strengths degrees.
/// </summary>
public static class ShakePresets
{
    public static readonly ShakePreset Pistol = Make("Pistol", 0.12f, 22f, new(0.035f, 0.035f, 0f), new(0.5f, 0.3f, 0.3f));
    public static readonly ShakePreset Magnum = Make("Magnum 357", 0.22f, 17f, new(0.09f, 0.08f, 0.02f), new(1.4f, 0.6f, 0.6f));
    public static readonly ShakePreset Kriss = Make("Kriss Vector", 0.08f, 28f, new(0.02f, 0.02f, 0f), new(0.25f, 0.15f, 0.15f));
    public static readonly ShakePreset Remington = Make("Remington 870", 0.3f, 15f, new(0.14f, 0.12f, 0.03f), new(2f, 1f, 1f));
    public static readonly ShakePreset M4 = Make("M4A1", 0.1f, 24f, new(0.03f, 0.03f, 0f), new(0.4f, 0.25f, 0.25f));
    public static readonly ShakePreset Barrett = Make("Barrett M107", 0.42f, 13f, new(0.2f, 0.17f, 0.05f), new(2.8f, 1.2f, 1.2f));
    public static readonly ShakePreset Rpd = Make("RPD", 0.1f, 24f, new(0.04f, 0.035f, 0f), new(0.45f, 0.3f, 0.3f));
    public static readonly ShakePreset Blast = Make("Blast", 0.6f, 12f, new(0.35f, 0.3f, 0.1f), new(4f, 2f, 2f), attack: 0.02f, decay: 1.5f);

    /// <summary>The player getting hurt: short and sharp.</summary>
    public static readonly ShakePreset Hurt = Make("Hurt", 0.18f, 26f, new(0.12f, 0.1f, 0.03f), new(1.2f, 0.6f, 0.6f));

    /// <summary>The kick of a heavy-gun kill.</summary>
    public static readonly ShakePreset Kill = Make("Kill", 0.16f, 20f, new(0.1f, 0.08f, 0.04f), new(1.6f, 0.8f, 0.6f));

    /// <summary>The guns' presets by name, as "guns.json" names them ("none" for no shake).</summary>
    public static readonly string[] Names = { "none", Pistol.Name, Magnum.Name, Kriss.Name, Remington.Name, M4.Name, Barrett.Name, Rpd.Name };

    /// <summary>The gun preset of that name; null for "none" or a name that is not one.</summary>
    public static ShakePreset? Find(string name)
    {
        ShakePreset[] all = [Pistol, Magnum, Kriss, Remington, M4, Barrett, Rpd];
        foreach (var p in all)
            if (p.Name == name) return p;
        return null;
    }

    private static ShakePreset Make(string name, float duration, float frequency, Vector3 position, Vector3 rotation,
        float attack = 0f, float decay = 2f) => new(name)
    {
        Duration = duration,
        Frequency = frequency,
        PositionStrength = position,
        RotationStrength = rotation,
        AttackTime = attack,
        DecayPower = decay,
    };
}
