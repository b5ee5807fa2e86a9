/*
 * Orders a system's enable around a one-time install, without itself registering it in
 * VeskCacheCore or setting it active.
 */
namespace TileArena.Game.Core;

/// <summary>A dispatcher system that runs the install-on-first-enable protocol itself.</summary>
public abstract class VeskCacheInstallable : VeskCache
{
    /// <summary>
    /// Stays set through a disable, so re-enabling runs just the two hooks.
    /// </summary>
    protected bool installedOnEnable;

    protected override void OnEnable()
    {
        OnPreEnable();
        if (!installedOnEnable)
        {
            OnFirstEnable();
            installedOnEnable = true;
        }
        OnLateEnable();
    }

    protected virtual void OnPreEnable() { }
    protected virtual void OnLateEnable() { }
    protected abstract void OnFirstEnable();
}
