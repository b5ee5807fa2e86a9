namespace TileArena.Engine;

/// <summary>
/// The camera-shake facility of one engine: every switched-on <see cref="CameraShaker"/> is a target, and one call
/// shakes them all with a preset. Each shake draws its own noise phases from the engine's random source.
/// </summary>
public sealed class ShakeSystem
{
    private readonly GameEngine engine;
    private readonly List<CameraShaker> targets = new(4);
    private ShakePreset? lastRejected;

    internal ShakeSystem(GameEngine engine) { this.engine = engine; }

    public int TargetCount => targets.Count;

    /// <summary>Shakes every registered target with the preset; returns how many were shaken. A null preset shakes nothing.</summary>
    public int Shake(ShakePreset? preset, float strength = 1f)
    {
        if (preset == null || targets.Count == 0) return 0;
        if (!preset.IsValid(out var problem))
        {
            if (lastRejected != preset) engine.Log.Warning($"Camera shake '{preset.Name}': {problem} is not usable; the shake is skipped.");
            lastRejected = preset;
            return 0;
        }
        if (!(strength > 0f) || !float.IsFinite(strength)) return 0;
        for (int i = 0; i < targets.Count; i++) targets[i].Add(preset, strength, engine.Random);
        return targets.Count;
    }

    internal void Register(CameraShaker target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    internal void Unregister(CameraShaker target) => targets.Remove(target);
}
