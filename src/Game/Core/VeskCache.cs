using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>Base of every system driven by the update dispatcher instead of its own engine callbacks.</summary>
public abstract class VeskCache : Component, IVeskCached
{
    private SceneObject? cachedObject;
    private Transform? cachedTransform;
    protected bool systemIsActiveInScene;

    /// <summary>The component's own object, fetched once and kept while it exists.</summary>
    public SceneObject CachedObject
    {
        get
        {
            if (cachedObject == null || cachedObject.IsDestroyed) cachedObject = SceneObject;
            return cachedObject;
        }
    }

    /// <summary>The component's own transform, fetched once and kept while its object exists.</summary>
    public Transform CachedTransform
    {
        get
        {
            if (cachedTransform == null || cachedTransform.SceneObject.IsDestroyed) cachedTransform = Transform;
            return cachedTransform;
        }
    }

    public virtual bool IsActive() => systemIsActiveInScene;

    public virtual void SetVeskCacheSystemActive(bool status) => systemIsActiveInScene = status;
}
