using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the hooks a subclass overrides;
/// hooks that are not overridden cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Awakened;
    internal bool Started;
    internal bool EnableDelivered;
    internal bool DestroyedFlag;
    internal HookMask Hooks;
    internal int JoinPass;
    internal Dictionary<string, Action>? MethodCache;
    private List<(ISignal Signal, Delegate Listener)>? listens;

    private SceneObject sceneObject = null!;
    private Transform transform = null!;

    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = value.Transform;
        }
    }

    /// <summary>
    /// The object's transform, kept here as well: the loops that walk thousands of components a frame (the renderers
    /// the host draws) reach it without a stop at the object.
    /// </summary>
    public Transform Transform => transform;
    public GameEngine Engine => SceneObject.Engine;
    public Clock Time => SceneObject.Engine.Time;
    public InputState Input => SceneObject.Engine.Input;
    public Log Log => SceneObject.Engine.Log;
    public SettingsStore Settings => SceneObject.Engine.Settings;
    public ProtectedStore Protected => SceneObject.Engine.Protected;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once this component or its object has been destroyed.</summary>
    public bool IsDestroyed => DestroyedFlag;

    /// <summary>True when the component is enabled, its object is active in the hierarchy and neither is destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !DestroyedFlag && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (DestroyedFlag || !Awakened || !SceneObject.ActiveInHierarchy) return;
            if (value) Engine.DeliverEnable(this);
            else Engine.DeliverDisable(this);
        }
    }

    // ---- hooks ----
    /// <summary>Once, when the component first becomes part of an active object.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before the component's first fixed, per-frame or after-frame call.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDestroy() { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // ---- timed tasks ----
    /// <summary>Starts a timed task under a name; it runs to its first wait at once.</summary>
    public void StartTask(string name, IEnumerator<Wait> routine) => Engine.Tasks.Start(this, name, routine);
    /// <summary>Stops every running task of that name on this component.</summary>
    public void StopTask(string name) => Engine.Tasks.Stop(this, name);
    public void StopAllTasks() => Engine.Tasks.StopAll(this);
    public bool IsTaskRunning(string name) => Engine.Tasks.IsRunning(this, name);

    // ---- delayed calls ----
    /// <summary>Calls the parameterless method of that name on this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Delayed.Schedule(this, methodName, delay, -1f);
    /// <summary>
    /// Looks the method up now instead of at its first <see cref="Invoke"/>, so that first call, made in play, allocates
    /// nothing.
    /// </summary>
    protected void PrepareInvoke(string methodName) => ResolveMethod(methodName);
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.Delayed.Schedule(this, methodName, delay, rate);
    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Delayed.CancelAll(this);
    public bool IsInvoking(string methodName) => Engine.Delayed.IsPending(this, methodName);

    // ---- notifications ----
    /// <summary>Listens to the signal until this component is destroyed; the registration is undone then.</summary>
    protected void Listen(Signal signal, Action listener)
    {
        signal.Add(listener);
        (listens ??= new List<(ISignal, Delegate)>(4)).Add((signal, listener));
    }

    /// <inheritdoc cref="Listen(Signal, Action)"/>
    protected void Listen<T>(Signal<T> signal, Action<T> listener)
    {
        signal.Add(listener);
        (listens ??= new List<(ISignal, Delegate)>(4)).Add((signal, listener));
    }

    /// <summary>Stops one registration made with <see cref="Listen(Signal, Action)"/> before the component ends.</summary>
    protected void StopListening(ISignal signal, Delegate listener)
    {
        signal.Remove(listener);
        if (listens == null) return;
        for (int i = listens.Count - 1; i >= 0; i--)
        {
            if (listens[i].Signal != signal || !listens[i].Listener.Equals(listener)) continue;
            listens.RemoveAt(i);
            return;
        }
    }

    internal void DropListens()
    {
        if (listens == null) return;
        for (int i = listens.Count - 1; i >= 0; i--) listens[i].Signal.Remove(listens[i].Listener);
        listens.Clear();
    }

    // ---- creation and destruction ----
    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Engine.Instantiate(template, position, rotation, parent);
    public T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component
        => Engine.Instantiate(template, parent);
    public Component Instantiate(Template template, Transform? parent = null) => Engine.Instantiate(template, parent);
    public void Destroy(SceneObject obj, float delay = 0f) => Engine.Destroy(obj, delay);
    public void Destroy(Component component) => Engine.Destroy(component);

    internal Action? ResolveMethod(string name)
    {
        MethodCache ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (MethodCache.TryGetValue(name, out var cached)) return cached;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic;
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType == typeof(void))
            {
                var action = m.CreateDelegate<Action>(this);
                MethodCache[name] = action;
                return action;
            }
        }
        return null;
    }

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
