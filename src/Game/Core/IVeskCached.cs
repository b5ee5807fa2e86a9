namespace TileArena.Game.Core;

/// <summary>A system the update dispatcher can switch on and off.</summary>
public interface IVeskCached
{
    bool IsActive();
    void SetVeskCacheSystemActive(bool status);
}

/// <summary>A system that is initialised once, before it is registered.</summary>
public interface IVeskInit : IVeskCached
{
    void Init();
}

/// <summary>A system called once per rendered frame.</summary>
public interface IVeskRun : IVeskCached
{
    void Run();
}

/// <summary>A system called once per fixed physics step.</summary>
public interface IVeskFixedRun : IVeskCached
{
    void FixedRun();
}

/// <summary>A system called once per frame after all per-frame work.</summary>
public interface IVeskLateRun : IVeskCached
{
    void LateRun();
}
