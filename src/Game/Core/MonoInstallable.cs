/*
 * Splits each enable into an early hook, the one-time install and a late hook that can count on
 * the install being done.
 */
using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>A component that installs something once, on its first enable.</summary>
public abstract class MonoInstallable : Component
{
    protected bool installedOnEnable;

    protected override void OnEnable()
    {
        OnPreEnable();
        if (!installedOnEnable)
        {
            OnFirstEnable();
            // Set last, so an install that throws runs again next enable.
            installedOnEnable = true;
        }
        OnLateEnable();
    }

    protected virtual void OnPreEnable() { }
    protected virtual void OnLateEnable() { }
    protected abstract void OnFirstEnable();
}
