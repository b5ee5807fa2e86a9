/*
 * Joins a transform, an ordered component list and state flags into one node; the tree's links
 * themselves live in Transform. Both AddComponent overloads go through AttachComponent, which sets
 * the owner and hook mask before telling the engine. Changes of tag, activity and parent are
 * reported to the engine too. Typed lookups scan the list in order, skip components flagged
 * destroyed, and reach children or parents through Transform.
 */
namespace TileArena.Engine;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, transform and ordered components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;

    /// <summary>
    /// Cached result of this object's own switch combined with its ancestors';
    /// ComputeActiveInHierarchy reads the parent's copy, so a parent must be brought up to date
    /// before its children.
    /// </summary>
    internal bool ActiveInHierarchyFlag = true;
    internal bool DestroyedFlag;
    internal bool DestroyQueued;
    internal bool Awakened;
    internal int BuildDepthAtCreation;

    public GameEngine Engine { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (string.Equals(tag, value, StringComparison.Ordinal)) return;
            // The engine is told while the old tag is still in place, and not at all once the
            // object is destroyed.
            if (!DestroyedFlag) Engine.OnTagChanged(tag, value);
            tag = value;
        }
    }

    private string tag = GameEngine.DefaultTag;
    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer { get; set; }
    /// <summary>A root object with this flag is kept when another scene is loaded.</summary>
    public bool SurviveSceneLoads { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !DestroyedFlag;
    public bool IsDestroyed => DestroyedFlag;
    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    /// <summary>Timed tasks of this object's components still running (kept by the task scheduler).</summary>
    internal int LiveTasks;

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        // Must come after Engine is set: the Transform constructor takes its first stamp from
        // owner.Engine.
        Transform = new Transform(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (templates that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        // Both checks run before anything changes, so a refused component leaves the object and
        // the engine's count as they were.
        if (DestroyedFlag) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.SceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        c.SceneObject = this;
        c.Hooks = HookTable.For(c.GetType());
        components.Add(c);
        Engine.CountComponent(c, 1);
        Engine.OnComponentAdded(this, c);
    }

    /// <summary>
    /// Drops only the list entry; c.SceneObject stays set here, and AttachComponent refuses a
    /// component while it is set.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].DestroyedFlag) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].DestroyedFlag) results.Add(t);
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in child order. Without
    /// includeInactive, an inactive object hides everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Results are appended, never cleared, so a caller reusing a list must empty it first.
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores whether objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Switches the object on or off; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || DestroyedFlag) return;
        activeSelf = value;
        Engine.RefreshActivation(this);
    }

    /// <summary>
    /// Transform.SetParent calls this once the new parent is in place, since the move can change
    /// the inherited active state.
    /// </summary>
    internal void OnParentChanged() => Engine.RefreshActivation(this);

    internal bool ComputeActiveInHierarchy()
    {
        var p = Transform.Parent;
        // An object switched on under a parent whose flag is false gives false; a root depends on
        // its own switch alone.
        return activeSelf && (p == null || p.SceneObject.ActiveInHierarchyFlag);
    }

    public override string ToString() => Name;
}
