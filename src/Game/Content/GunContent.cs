/*
 * Turns "guns.json" into an array of exactly seven GunSettings, where the position in the array is
 * the gun's place in the selection. Load and Parse go through File, whose reader calls Read with
 * the built-in guns as fallback, so a missing or bad field takes the value of the built-in gun at
 * the same position. The built-in guns come from a text run through the same Read, this time with
 * plain defaults as fallback. That result is kept in builtIn after the first use and handed out
 * only as copies, so changing a returned gun leaves it untouched.
 */
using System.Numerics;
using System.Text.Json;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Content;

/// <summary>
/// Reads and checks "guns.json": the player's seven guns in the order of the stored selection. The built-in
/// figures are the same file as it was built into the game; a bad field of the file on disk is reported and
/// takes the built-in gun's value.
/// </summary>
public static class GunContent
{
    public const string FileName = "guns.json";
    public const int Count = 7;

    public static readonly string[] Casings = { "small", "rifle", "shotgun", "heavy", "none" };
    private static readonly string[] Modes = { nameof(Gun.FireMode.Single), nameof(Gun.FireMode.Auto), nameof(Gun.FireMode.Burst) };
    /// <summary>
    /// These are the same names ReadGun reads; a new gun field has to be added in both places.
    /// </summary>
    private static readonly string[] GunFields =
    {
        "name", "mode", "msBetweenShots", "muzzleVelocity", "burstCount", "magazine", "reloadTime", "kick", "recoil", "kickReturn",
        "tiltReturn", "damage", "tracer", "tracerLength", "muzzle", "muzzleYaws", "ejection", "flashSize", "flashTime", "effectScale",
        "casing", "shake",
    };

    private static GunSettings[]? builtIn;

    /// <summary>
    /// The fallback is fetched inside the lambda, so the built-in text is read when a file is read
    /// and not while this field is initialised.
    /// </summary>
    public static readonly ContentFile<GunSettings[]> File = new(FileName, (r, root) => Read(r, root, BuiltIn()), BuiltIn);

    public static GunSettings[] Load(string path, Log log) => File.Load(path, log);

    public static GunSettings[] Parse(string fileName, string json, Log log) => File.Parse(fileName, json, log);

    /// <summary>
    /// The figures built into the game (fresh copies). Should the built-in text itself be unusable, the guns keep the
    /// plain defaults of <see cref="GunSettings"/> rather than fail.
    /// </summary>
    public static GunSettings[] BuiltIn()
    {
        builtIn ??= ReadBuiltIn();
        var copy = new GunSettings[builtIn.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Copy(builtIn[i]);
        return copy;
    }

    /// <summary>
    /// Must not go through File or BuiltIn: both need builtIn, which is still null while this runs,
    /// so the calls would never end. It passes its own defaults to Read instead.
    /// </summary>
    private static GunSettings[] ReadBuiltIn()
    {
        var defaults = new GunSettings[Count];
        // Index is set here because Read takes it from the fallback gun and not from the JSON; the
        // guns built later inherit it from these.
        for (int i = 0; i < Count; i++) defaults[i] = new GunSettings { Index = i, Name = "Gun " + (i + 1) };
        var text = BuiltInContent.Text(FileName);
        if (text == null) return defaults;
        // Fresh logs are used here and below, so remarks about the built-in text do not reach the
        // caller's log.
        using var doc = ContentReader.Parse(FileName, text, new Log());
        return doc == null ? defaults : Read(new ContentReader(FileName, new Log()), doc.RootElement, defaults);
    }

    private static GunSettings[] Read(ContentReader r, JsonElement root, GunSettings[] fallback)
    {
        var guns = new GunSettings[Count];
        // Filling every slot first means each early return below, and a list that is too short,
        // still gives seven complete guns.
        for (int i = 0; i < Count; i++) guns[i] = Copy(fallback[i]);
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Report("(file)", ContentReader.Show(root), "expected an object with \"guns\"", "the built-in guns");
            return guns;
        }
        r.CheckFields(root, "", "guns");
        var list = r.List(root, "", "guns");
        if (list == null) return guns;
        int n = list.Value.GetArrayLength();
        // A wrong length is reported but the list is still used: with 5 entries, guns 0 to 4 are
        // read and 5 and 6 stay built-in; with 9, the last two are ignored.
        if (n != Count)
            r.Report("guns", $"a list of {n}", $"expected the {Count} guns in selection order",
                n < Count ? "the built-in figures for the guns after the last one" : "the first " + Count);
        for (int i = 0; i < Math.Min(n, Count); i++)
            guns[i] = ReadGun(r, list.Value[i], ContentReader.Index("guns", i), fallback[i]);
        return guns;
    }

    private static GunSettings ReadGun(ContentReader r, JsonElement e, string path, GunSettings d)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            r.Report(path, ContentReader.Show(e), "expected an object", "the built-in gun");
            return Copy(d);
        }
        r.CheckFields(e, path, GunFields);
        // Index follows the entry's position, through the fallback gun. Enum.Parse throws on an
        // unknown name, which is why the mode is chosen from Modes, whose names come from the enum
        // itself. The number lists are asked for with the length that Vec2, Vec3 or Colour then
        // indexes; muzzleYaws passes 0 instead, as a gun may have any number of muzzle points.
        var g = new GunSettings
        {
            Index = d.Index,
            Name = r.Text(e, path, "name", d.Name),
            Mode = Enum.Parse<Gun.FireMode>(r.Choice(e, path, "mode", d.Mode.ToString(), Modes)),
            MsBetweenShots = r.Float(e, path, "msBetweenShots", d.MsBetweenShots, 1f, 60_000f),
            MuzzleVelocity = r.Float(e, path, "muzzleVelocity", d.MuzzleVelocity, 0.1f, 1000f),
            BurstCount = r.Int(e, path, "burstCount", d.BurstCount, 0, 100),
            Magazine = r.Int(e, path, "magazine", d.Magazine, 1, 10_000),
            ReloadTime = r.Float(e, path, "reloadTime", d.ReloadTime, 0.05f, 60f),
            Kick = Vec2(r.Numbers(e, path, "kick", [d.Kick.X, d.Kick.Y], 2, 0f, 2f)),
            Recoil = Vec2(r.Numbers(e, path, "recoil", [d.Recoil.X, d.Recoil.Y], 2, 0f, 90f)),
            KickReturn = r.Float(e, path, "kickReturn", d.KickReturn, 0.001f, 10f),
            TiltReturn = r.Float(e, path, "tiltReturn", d.TiltReturn, 0.001f, 10f),
            Damage = r.Float(e, path, "damage", d.Damage, 0f, 1_000_000f),
            Tracer = Colour(r.Numbers(e, path, "tracer", [d.Tracer.R, d.Tracer.G, d.Tracer.B], 3, 0f, 1f)),
            TracerLength = r.Float(e, path, "tracerLength", d.TracerLength, 0.01f, 10f),
            Muzzle = Vec3(r.Numbers(e, path, "muzzle", [d.Muzzle.X, d.Muzzle.Y, d.Muzzle.Z], 3, -5f, 5f)),
            MuzzleYaws = r.Numbers(e, path, "muzzleYaws", d.MuzzleYaws, 0, -180f, 180f),
            Ejection = Vec3(r.Numbers(e, path, "ejection", [d.Ejection.X, d.Ejection.Y, d.Ejection.Z], 3, -5f, 5f)),
            FlashSize = Vec2(r.Numbers(e, path, "flashSize", [d.FlashSize.X, d.FlashSize.Y], 2, 0f, 5f)),
            FlashTime = r.Float(e, path, "flashTime", d.FlashTime, 0f, 5f),
            EffectScale = r.Float(e, path, "effectScale", d.EffectScale, 0.01f, 20f),
            Casing = r.Choice(e, path, "casing", d.Casing, Casings),
            Shake = r.Choice(e, path, "shake", d.Shake, Scenes.ShakePresets.Names),
        };
        // Kick is a range from X to Y, and the range check on each number says nothing about their
        // order. A kick of [0.2, 0.05] is reported with the file's order and then becomes [0.05,
        // 0.2], so the report has to come before the swap.
        if (g.Kick.Y < g.Kick.X)
        {
            r.Report(ContentReader.Join(path, "kick"), $"[{ContentReader.Format(g.Kick.X)}, {ContentReader.Format(g.Kick.Y)}]",
                "expected the smaller value first", "the two the other way round");
            g.Kick = new Vector2(g.Kick.Y, g.Kick.X);
        }
        // Recoil is a range too and is put right the same way: [6, 4] becomes [4, 6].
        if (g.Recoil.Y < g.Recoil.X)
        {
            r.Report(ContentReader.Join(path, "recoil"), $"[{ContentReader.Format(g.Recoil.X)}, {ContentReader.Format(g.Recoil.Y)}]",
                "expected the smaller value first", "the two the other way round");
            g.Recoil = new Vector2(g.Recoil.Y, g.Recoil.X);
        }
        return g;
    }

    /// <summary>
    /// These three index without a check, so the array needs at least two elements here and three
    /// in the next two.
    /// </summary>
    private static Vector2 Vec2(float[] v) => new(v[0], v[1]);
    private static Vector3 Vec3(float[] v) => new(v[0], v[1], v[2]);
    private static ColorRgba Colour(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Clone also duplicates the MuzzleYaws array, which a plain memberwise copy would leave shared
    /// between the two guns.
    /// </summary>
    private static GunSettings Copy(GunSettings g) => g.Clone();
}
