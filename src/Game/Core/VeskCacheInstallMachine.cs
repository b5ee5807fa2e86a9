namespace TileArena.Game.Core;

/// <summary>
/// Registers the dispatcher systems on its own object on its first enable, switches them with its own
/// enable and disable, and removes them when it is destroyed.
/// </summary>
public sealed class VeskCacheInstallMachine : MonoInstallable
{
    public readonly List<IVeskCached> systems = new(8);

    protected override void OnFirstEnable() => InstallNewSystems();

    protected override void OnLateEnable()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SetVeskCacheSystemActive(true);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SetVeskCacheSystemActive(false);
    }

    protected override void OnDestroy() => RemoveSystems();

    private void InstallNewSystems()
    {
        SceneObject.GetComponents(systems);
        InitializeSystems();
        for (int i = 0; i < systems.Count; i++) VeskCacheCore.AddSystem(systems[i]);
    }

    private void InitializeSystems()
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IVeskInit init) init.Init();
    }

    private void RemoveSystems()
    {
        for (int i = 0; i < systems.Count; i++) VeskCacheCore.RemoveSystem(systems[i]);
    }
}
