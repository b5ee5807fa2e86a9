using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// One running game: its scene graph, clock, input, stores, scenes and the frame loop. Several can run
/// side by side (tests do); nothing in here is global.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    /// <summary>Last stamp handed to a transform change (see <see cref="Transform.Version"/>).</summary>
    internal long TransformStamp;

    private readonly List<SceneObject> objects = new(1024);
    private readonly CallbackList updateList = new(1024);
    private readonly CallbackList fixedList = new(256);
    private readonly CallbackList lateList = new(256);
    private readonly List<Component> startQueue = new(256);
    // Set when a component joins the start queue or an unstarted one is switched on. The queue keeps woken components
    // that are switched off (a pooled bullet's collider, for good); without this, the starts would walk past them three
    // times a frame although none of them can start until it is switched on.
    private bool startsMayRun;
    private readonly List<SceneObject> destroyQueue = new(64);
    private readonly List<(SceneObject Obj, float At)> delayedDestroys = new(32);
    private readonly List<SceneObject> buildList = new(256);
    private readonly List<IFixedStepModule> fixedModules = new(4);
    private readonly List<ILateFrameModule> lateModules = new(4);
    // Bumped when a pass begins and again when it ends: a component switched on during a pass carries that pass's
    // number and sits it out, as a freshly created one does (it waits in the pending list).
    private int passSerial;
    private int buildDepth;
    private bool objectsDirty;

    /// <summary>The tag every object starts with; it is not counted (see <see cref="tagCounts"/>).</summary>
    internal const string DefaultTag = "Untagged";
    // Live (not destroyed) objects per tag but the default one, and live components per concrete type: a lookup for
    // a tag nothing carries, or for a sealed component type nothing has, answers at once instead of walking every
    // object (bullets ask for a rifle and a spawner that a scene may not have, every frame).
    private readonly Dictionary<string, int> tagCounts = new(32, StringComparer.Ordinal);
    private readonly Dictionary<Type, int> componentCounts = new(128);

    public Clock Time { get; } = new();
    public Log Log { get; }
    public InputState Input { get; }
    public TaskScheduler Tasks { get; }
    public DelayedCalls Delayed { get; }
    public SceneManager Scenes { get; }
    public RenderWorld Render { get; }
    public SettingsStore Settings { get; private set; }
    public ProtectedStore Protected { get; private set; }
    /// <summary>Saves the two stores soon after they change (see <see cref="StoreSaver"/>).</summary>
    public StoreSaver Saver { get; }
    /// <summary>The engine's seeded random source (game code that needs repeatable runs draws from it).</summary>
    public Random Random { get; private set; }

    /// <summary>Fixed steps allowed per frame before the clock gives up catching up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? QuitRequested;
    public bool IsQuitting { get; private set; }

    public GameEngine(Log? log = null, SettingsStore? settings = null, ProtectedStore? protectedStore = null, int seed = 1)
    {
        Log = log ?? new Log();
        Input = new InputState(Log);
        Tasks = new TaskScheduler(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Render = new RenderWorld();
        Settings = settings ?? SettingsStore.InMemory(Log);
        Protected = protectedStore ?? ProtectedStore.InMemory(Log);
        Saver = new StoreSaver(this);
        Random = new Random(seed);
    }

    public void Reseed(int seed) => Random = new Random(seed);

    public int ObjectCount => objects.Count;
    public SceneObject GetObjectAt(int index) => objects[index];

    public void AddFixedStepModule(IFixedStepModule module) => fixedModules.Add(module);

    /// <summary>Adds work that runs once per frame after every component's after-frame callback.</summary>
    public void AddLateFrameModule(ILateFrameModule module)
    {
        if (!lateModules.Contains(module)) lateModules.Add(module);
    }

    public void RemoveLateFrameModule(ILateFrameModule module) => lateModules.Remove(module);

    // ------------------------------------------------------------------ creation

    /// <summary>Creates an empty object. Outside a template or scene build its components wake as they are added.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, false);
        if (buildDepth > 0) buildList.Add(obj);
        else obj.Awakened = true;
        obj.ActiveInHierarchyFlag = obj.ComputeActiveInHierarchy();
        return obj;
    }

    /// <summary>Builds a template, places it and runs the creation callbacks of the whole tree.</summary>
    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => (T)Instantiate((Template)template, position, rotation, parent);

    public T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component
        => (T)Instantiate((Template)template, parent);

    public Component Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var root = template.BuildRoot(this);
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally { EndBuild(); }
    }

    public Component Instantiate(Template template, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var root = template.BuildRoot(this);
            if (parent != null) root.Transform.SetParent(parent, false);
            return root;
        }
        finally { EndBuild(); }
    }

    /// <summary>Within a build, objects are made silently; creation callbacks run when the outermost build ends.</summary>
    public void BeginBuild() => buildDepth++;

    /// <summary>True between a <see cref="BeginBuild"/> and its <see cref="EndBuild"/>: what is made now wakes at the end.</summary>
    public bool IsBuilding => buildDepth > 0;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0) return;
        // Callbacks may build more objects; those join the list and wake in this same loop.
        for (int i = 0; i < buildList.Count; i++)
        {
            var obj = buildList[i];
            if (obj.DestroyedFlag) continue;
            obj.Awakened = true;
            obj.ActiveInHierarchyFlag = obj.ComputeActiveInHierarchy();
            if (!obj.ActiveInHierarchyFlag) continue;
            for (int c = 0; c < obj.ComponentCount; c++) WakeComponent(obj.GetComponentAt(c));
        }
        buildList.Clear();
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (obj.Awakened && obj.ActiveInHierarchy) WakeComponent(c);
    }

    private void WakeComponent(Component c)
    {
        if (c.DestroyedFlag || c.Awakened) return;
        c.Awakened = true;
        updateList.AddPending(c, HookMask.Update);
        fixedList.AddPending(c, HookMask.FixedUpdate);
        lateList.AddPending(c, HookMask.LateUpdate);
        startQueue.Add(c);
        startsMayRun = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e, $"Awake of {c}"); }
        if (c.Enabled && !c.DestroyedFlag && c.SceneObject.ActiveInHierarchy) DeliverEnable(c);
    }

    internal void DeliverEnable(Component c)
    {
        if (c.EnableDelivered) return;
        c.EnableDelivered = true;
        if (!c.Started) startsMayRun = true;
        c.JoinPass = passSerial;
        if (c is Collider col) col.OnEnabledInternal();
        Render.OnComponentEnabled(c);
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"OnEnable of {c}"); }
    }

    internal void DeliverDisable(Component c)
    {
        if (!c.EnableDelivered) return;
        c.EnableDelivered = false;
        if (c is Collider col) col.OnDisabledInternal();
        Render.OnComponentDisabled(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"OnDisable of {c}"); }
    }

    internal void RefreshActivation(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchyFlag && obj.Transform.ChildCount == 0) return;
        bool was = obj.ActiveInHierarchyFlag;
        obj.ActiveInHierarchyFlag = now;
        if (obj.Awakened && was != now)
        {
            if (now)
            {
                for (int i = 0; i < obj.ComponentCount; i++)
                {
                    var c = obj.GetComponentAt(i);
                    if (!c.Awakened) WakeComponent(c);
                    else if (c.Enabled) DeliverEnable(c);
                }
            }
            else
            {
                for (int i = 0; i < obj.ComponentCount; i++)
                {
                    var c = obj.GetComponentAt(i);
                    if (c.Enabled) DeliverDisable(c);
                }
                Tasks.StopAllOf(obj);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (child.ComputeActiveInHierarchy() != child.ActiveInHierarchyFlag) RefreshActivation(child);
        }
    }

    // ------------------------------------------------------------------ destruction

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj == null || obj.DestroyedFlag) return;
        if (delay > 0f) { delayedDestroys.Add((obj, Time.Time + delay)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component == null || component.DestroyedFlag) return;
        pendingComponentDestroys.Add(component);
    }

    private readonly List<Component> pendingComponentDestroys = new(16);

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.DestroyedFlag) return;
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
        objectsDirty = true;
    }

    // Every object of the tree is switched off first, then each receives its destroy callbacks.
    private void DestroyTree(SceneObject obj)
    {
        if (obj.DestroyedFlag) return;
        DisableTree(obj);
        DestroyTreeCallbacks(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.DestroyedFlag) return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.EnableDelivered) DeliverDisable(c);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) DisableTree(obj.Transform.GetChild(i).SceneObject);
    }

    private void DestroyTreeCallbacks(SceneObject obj)
    {
        if (obj.DestroyedFlag) return;
        obj.DestroyedFlag = true;
        OnTagChanged(obj.Tag, DefaultTag);
        Tasks.StopAllOf(obj);
        Delayed.CancelAllOf(obj);
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.DestroyedFlag) continue;
            c.DestroyedFlag = true;
            CountComponent(c, -1);
            if (c.Awakened)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"OnDestroy of {c}"); }
            }
            c.DropListens();
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) DestroyTreeCallbacks(obj.Transform.GetChild(i).SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag) return;
        if (c.EnableDelivered) DeliverDisable(c);
        Tasks.StopAll(c);
        Delayed.CancelAll(c);
        c.DestroyedFlag = true;
        CountComponent(c, -1);
        if (c.Awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"OnDestroy of {c}"); }
        }
        c.DropListens();
        c.SceneObject.RemoveComponentEntry(c);
        objectsDirty = true;
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroys[i];
                if (obj.DestroyedFlag) { delayedDestroys.RemoveAt(i); continue; }
                if (Time.Time >= at) { delayedDestroys.RemoveAt(i); Destroy(obj); }
            }
        }
        for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyComponentNow(pendingComponentDestroys[i]);
        pendingComponentDestroys.Clear();
        // OnDestroy callbacks may queue further destroys: keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.DestroyedFlag) continue;
            DestroyTree(obj);
            obj.Transform.DetachFromParentForDestroy();
            objectsDirty = true;
        }
        destroyQueue.Clear();
        if (objectsDirty) CompactObjects();
    }

    private void CompactObjects()
    {
        objectsDirty = false;
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
            if (!objects[r].DestroyedFlag) objects[w++] = objects[r];
        objects.RemoveRange(w, objects.Count - w);
        updateList.RemoveDestroyed();
        fixedList.RemoveDestroyed();
        lateList.RemoveDestroyed();
        int s = 0;
        for (int r = 0; r < startQueue.Count; r++)
            if (!startQueue[r].DestroyedFlag) startQueue[s++] = startQueue[r];
        startQueue.RemoveRange(s, startQueue.Count - s);
    }

    // ------------------------------------------------------------------ lookups

    internal void OnTagChanged(string? from, string? to)
    {
        if (from != null && from != DefaultTag && tagCounts.TryGetValue(from, out int n))
        {
            if (n > 1) tagCounts[from] = n - 1;
            else tagCounts.Remove(from);
        }
        if (to != null && to != DefaultTag) tagCounts[to] = tagCounts.GetValueOrDefault(to) + 1;
    }

    internal void CountComponent(Component c, int delta)
    {
        var type = c.GetType();
        int n = componentCounts.GetValueOrDefault(type) + delta;
        if (n > 0) componentCounts[type] = n;
        else componentCounts.Remove(type);
    }

    // False only when no live object carries the tag (the default tag and null are never ruled out).
    private bool MayCarry(string tag) => tag == null || tag == DefaultTag || tagCounts.ContainsKey(tag);

    // False only when T is a sealed class and no live component is of it.
    private bool MayHave<T>() where T : class => !SealedType<T>.Value || componentCounts.ContainsKey(typeof(T));

    private static class SealedType<T>
    {
        public static readonly bool Value = typeof(T).IsSealed;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        if (!MayHave<T>()) return null;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyedFlag || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        if (!MayHave<T>()) return;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyedFlag || !o.ActiveInHierarchy) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!MayCarry(tag)) return null;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.DestroyedFlag && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!MayCarry(tag)) return;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.DestroyedFlag && o.ActiveInHierarchy && o.CompareTag(tag)) results.Add(o);
        }
    }

    /// <summary>The first active root-level or nested object with this name.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.DestroyedFlag && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// When set (measuring only), every update, fixed update, late update, physics step, timed task and delayed call
    /// that allocates on this thread has its bytes added here under its type's name.
    /// </summary>
    public AllocationLedger? Allocations { get; set; }

    /// <summary>
    /// One frame: fixed steps on the scaled clock, per-frame callbacks, due tasks and delayed calls,
    /// after-frame callbacks, end-of-frame destruction and scene loads. Input must be sampled before.
    /// </summary>
    public void Step(float realDelta)
    {
        if (IsDisposed) return;
        int objectsBefore = Allocations != null ? ObjectCount : 0;
        Time.BeginFrame(realDelta);
        BeginFrameInput();

        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= fixedDt - 1e-6f)
        {
            Time.FixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { Time.FixedAccumulator = 0f; break; }
            FixedStep(fixedDt);
            fixedDt = Time.FixedDeltaTime;
        }

        RunStarts();
        updateList.MergePending();
        int pass = ++passSerial;
        // A switched-off component (a pooled enemy waiting, an idle effect's object) is passed over on its own flag,
        // before the look at its object that the full test takes: some hundreds wait in a wave's lists.
        for (int i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c == null || !c.EnableDelivered || !c.IsActiveAndEnabled || c.JoinPass == pass) continue;
            if (!c.Started) RunStart(c);
            long q0 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0; try { c.Update(); }
            catch (Exception e) { Log.Exception(e, $"Update of {c}"); }
            if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q0; if (qd > 0) Allocations.Add(c.GetType().Name + ".Update", qd); }
        }
        passSerial++;

        long q1 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Tasks.ResumeDue();
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q1; if (qd > 0) Allocations.Add("Tasks", qd); }
        q1 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Delayed.RunDue();
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q1; if (qd > 0) Allocations.Add("Delayed", qd); }

        RunStarts();
        lateList.MergePending();
        pass = ++passSerial;
        for (int i = 0; i < lateList.Count; i++)
        {
            var c = lateList[i];
            if (c == null || !c.EnableDelivered || !c.IsActiveAndEnabled || c.JoinPass == pass) continue;
            if (!c.Started) RunStart(c);
            long q0 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0; try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"LateUpdate of {c}"); }
            if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q0; if (qd > 0) Allocations.Add(c.GetType().Name + ".Late", qd); }
        }
        passSerial++;
        long q2 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        for (int i = 0; i < lateModules.Count; i++)
        {
            var m = lateModules[i];
            try { m.LateFrame(); }
            catch (Exception e) { Log.Exception(e, $"late-frame work of {m.GetType().Name}"); }
        }
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q2; if (qd > 0) Allocations.Add("Late-frame modules", qd); }

        q2 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        ProcessDestroys();
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q2; if (qd > 0) Allocations.Add("Destroys", qd); }
        Scenes.ApplyPendingLoad();
        q2 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Saver.EndOfFrame();
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q2; if (qd > 0) Allocations.Add("Saving the stores", qd); }
        Input.EndFrame();
        Allocations?.EndFrame(ObjectCount == objectsBefore);
    }

    private void FixedStep(float dt)
    {
        Time.InFixedStep = true;
        Time.AdvanceFixed();
        RunStarts();
        fixedList.MergePending();
        int pass = ++passSerial;
        for (int i = 0; i < fixedList.Count; i++)
        {
            var c = fixedList[i];
            if (c == null || !c.EnableDelivered || !c.IsActiveAndEnabled || c.JoinPass == pass) continue;
            if (!c.Started) RunStart(c);
            long q0 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0; try { c.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e, $"FixedUpdate of {c}"); }
            if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q0; if (qd > 0) Allocations.Add(c.GetType().Name + ".Fixed", qd); }
        }
        passSerial++;
        for (int i = 0; i < fixedModules.Count; i++)
        {
            long q0 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try { fixedModules[i].FixedStep(dt); }
            catch (Exception e) { Log.Exception(e, $"fixed step of {fixedModules[i].GetType().Name}"); }
            if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q0; if (qd > 0) Allocations.Add(fixedModules[i].GetType().Name + ".Mod", qd); }
        }
        Time.InFixedStep = false;
    }

    private void RunStarts()
    {
        if (!startsMayRun) return;
        startsMayRun = false;
        int n = startQueue.Count;
        if (n == 0) return;
        long q0 = Allocations != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        RunStartQueue(n);
        if (Allocations != null) { long qd = GC.GetAllocatedBytesForCurrentThread() - q0; if (qd > 0) Allocations.Add("Starts", qd); }
    }

    private void RunStartQueue(int n)
    {
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            if (c.Started || c.DestroyedFlag) continue;
            if (c.IsActiveAndEnabled) RunStart(c);
            else startQueue[w++] = c;
        }
        // Components woken by Start callbacks were appended after n; keep them.
        for (int i = n; i < startQueue.Count; i++) startQueue[w++] = startQueue[i];
        startQueue.RemoveRange(w, startQueue.Count - w);
    }

    private void RunStart(Component c)
    {
        c.Started = true;
        try { c.Start(); }
        catch (Exception e) { Log.Exception(e, $"Start of {c}"); }
    }

    /// <summary>Delivers a trigger contact to every component of <paramref name="target"/> that listens.</summary>
    public void SendTriggerEnter(SceneObject target, Collider other)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if ((c.Hooks & HookMask.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { Log.Exception(e, $"OnTriggerEnter of {c}"); }
        }
    }

    public void SendCollisionEnter(SceneObject target, in Collision collision)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if ((c.Hooks & HookMask.Collision) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception(e, $"OnCollisionEnter of {c}"); }
        }
    }

    // ------------------------------------------------------------------ scene support

    internal void DestroyForSceneLoad()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyedFlag || o.Transform.Parent != null) continue;
            if (!o.SurviveSceneLoads) DestroyTree(o);
        }
        objectsDirty = true;
        destroyQueue.Clear();
        CompactObjects();
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends this game: every object is destroyed (destroy callbacks run; tasks, delayed calls and listening end) and
    /// the physics world frees its memory. Stores are not saved here; the host saves them first. Steps after this do
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.DestroyedFlag && o.Transform.Parent == null) DestroyTree(o);
        }
        destroyQueue.Clear();
        delayedDestroys.Clear();
        pendingComponentDestroys.Clear();
        CompactObjects();
        lateModules.Clear();
        physics?.Dispose();
        TakePreparedSimulation()?.Dispose(); // made but never used
    }

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Makes both stores durable; the host calls this at exit and the scene manager on every load.</summary>
    public void SaveStores() => Saver.SaveAll();
}

/// <summary>An engine facility that works once per fixed step, after the components' fixed callbacks (physics).</summary>
public interface IFixedStepModule
{
    void FixedStep(float dt);
}

/// <summary>
/// Work that runs once per frame after every component's after-frame callback, whatever the creation order: what it
/// shows (a HUD) is never a frame behind what the components did.
/// </summary>
public interface ILateFrameModule
{
    void LateFrame();
}
