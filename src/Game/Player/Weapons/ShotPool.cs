using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Waves;

namespace TileArena.Game.Player;

/// <summary>
/// Keeps the bullets and casings of the scene's guns for reuse: a finished one is switched off (a casing is parked out
/// of play, keeping its rigid body) and handed out again for the next shot of the same template, so a fight does not
/// build and tear down objects every shot. It also keeps
/// what every bullet looks up when it is fired (the Barrett rifle, the spawner), found at most once a frame.
/// Without a pool in the scene the guns make fresh instances and the engine destroys them.
/// </summary>
public sealed class ShotPool : Component
{
    private readonly Dictionary<Template, Stack<Component>> free = new(16);
    private readonly Dictionary<SceneObject, Template> owners = new(256);
    private readonly Dictionary<Template, int> madeOf = new(16);
    private SceneObject? barrett;
    private int barrettFrame = -1;
    private Spawner? spawner;
    private int spawnerFrame = -1;
    private int cleanFrame = -1;
    private int cleanDecalVersion = -1;
    private readonly List<SceneObject> decals = new(128);
    // Instances handed out for a fixed time (bursts and their pieces), with the game time they come back at.
    private readonly List<(Component Root, float At)> timed = new(512);

    /// <summary>Instances made so far (fresh ones, not reuses).</summary>
    public int Created { get; private set; }
    /// <summary>Instances handed out so far, fresh or reused.</summary>
    public int Spawned { get; private set; }
    /// <summary>Bumped for every bullet-hole decal placed.</summary>
    public int DecalVersion { get; private set; }

    /// <summary>An instance of the template placed at the pose and switched on (reused when one is free).</summary>
    public T Spawn<T>(Template<T> template, Vector3 position, Quaternion rotation) where T : Component
    {
        Spawned++;
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                if (c.IsDestroyed) { owners.Remove(c.SceneObject); continue; }
                c.Transform.SetPositionAndRotation(position, rotation);
                if (c is IParkedShot parked && c.SceneObject.ActiveSelf) parked.Unpark();
                else c.SceneObject.SetActive(true);
                return (T)c;
            }
        }
        return Make(template, position, rotation, active: true);
    }

    /// <summary>Makes <paramref name="count"/> switched-off instances ahead of the first shots.</summary>
    public void Prewarm<T>(Template<T> template, int count) where T : Component
    {
        var stack = StackFor(template);
        for (int i = stack.Count; i < count; i++) stack.Push(Make(template, Vector3.Zero, Quaternion.Identity, active: false));
    }

    /// <summary>
    /// Makes <paramref name="count"/> instances of a parked kind (see <see cref="IParkedShot"/>) ahead of use and parks
    /// them at once: a later burst hands them out without building anything, bodies included. Called outside a scene
    /// or template build (from a start callback), so the instances are awake when they are parked; within one it
    /// makes them switched off, as <see cref="Prewarm"/> does.
    /// </summary>
    public void PrewarmParked<T>(Template<T> template, int count) where T : Component
    {
        // Inside a build the instances would wake only at its end, after being parked, and so come back into play:
        // there they wait switched off instead, and build what they hold when first handed out.
        if (Engine.IsBuilding)
        {
            Prewarm(template, count);
            return;
        }
        var stack = StackFor(template);
        for (int i = stack.Count; i < count; i++)
        {
            var made = Make(template, Vector3.Zero, Quaternion.Identity, active: true);
            if (made is IParkedShot parked) parked.Park();
            stack.Push(made);
        }
    }

    /// <summary>How many instances of the template wait for reuse.</summary>
    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Switches the instance off (or parks it, see <see cref="IParkedShot"/>) and keeps it for the next shot; an instance
    /// of no pool is destroyed.
    /// </summary>
    public void Release(Component root)
    {
        if (root.IsDestroyed) return;
        var obj = root.SceneObject;
        if (!owners.TryGetValue(obj, out var template))
        {
            Destroy(obj);
            return;
        }
        if (!obj.ActiveSelf) return;
        if (root is IParkedShot parked)
        {
            if (parked.IsParked) return;
            parked.Park();
        }
        else obj.SetActive(false);
        StackFor(template).Push(root);
    }

    private T Make<T>(Template<T> template, Vector3 position, Quaternion rotation, bool active) where T : Component
    {
        // One build around the instantiation: the pool is known before the instance wakes, and a prewarmed one never
        // wakes until it is first handed out.
        Engine.BeginBuild();
        T made;
        try
        {
            made = Engine.Instantiate(template, position, rotation);
            if (made is IPooledShot shot) shot.Pool = this;
            if (!active) made.SceneObject.SetActive(false);
        }
        finally { Engine.EndBuild(); }
        owners[made.SceneObject] = template;
        Created++;
        // Room for every instance of the kind to come back: the stack grows here, where an instance is made, never
        // when one is handed back in the middle of a fight.
        ref int count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(madeOf, template, out _);
        StackFor(template).EnsureCapacity(++count);
        return made;
    }

    private Stack<Component> StackFor(Template template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<Component>(32);
        return stack;
    }

    // ---- what bullets look up when fired ----

    /// <summary>The object tagged "Barrett107", looked up once a frame (and again after a gun comes or goes).</summary>
    public SceneObject? Barrett
    {
        get
        {
            int frame = Time.FrameCount;
            if (barrettFrame != frame || (barrett != null && barrett.IsDestroyed))
            {
                barrett = Engine.FindWithTag(Projectile.BarrettTag);
                barrettFrame = frame;
            }
            return barrett;
        }
    }

    /// <summary>Forgets the looked-up Barrett rifle; guns call it when they are switched on or off.</summary>
    public void InvalidateLookups() => barrettFrame = -1;

    /// <summary>The scene's spawner, or null; looked up again at most once a frame while there is none.</summary>
    public Spawner? Spawner
    {
        get
        {
            if (spawner != null && !spawner.IsDestroyed) return spawner;
            int frame = Time.FrameCount;
            if (spawnerFrame != frame)
            {
                spawner = Engine.FindObjectOfType<Spawner>();
                spawnerFrame = frame;
            }
            return spawner;
        }
    }

    internal void NoteDecalPlaced() => DecalVersion++;

    /// <summary>
    /// Releases a handed-out instance after <paramref name="seconds"/> of game time, as a delayed Destroy would remove
    /// it (bursts and their pieces).
    /// </summary>
    public void ReleaseAfter(Component root, float seconds) => timed.Add((root, Time.Time + Math.Max(0f, seconds)));

    protected override void Update()
    {
        if (timed.Count == 0) return;
        float now = Time.Time;
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            var (root, at) = timed[i];
            if (now < at && !root.IsDestroyed) continue;
            timed[i] = timed[^1];
            timed.RemoveAt(timed.Count - 1);
            Release(root);
        }
    }

    /// <summary>
    /// Switches off every bullet-hole decal. Bullets ask for it every frame while no enemy is alive; the scan runs once a
    /// frame, and again only if a decal was placed since.
    /// </summary>
    internal void SwitchOffDecals()
    {
        int frame = Time.FrameCount;
        if (cleanFrame == frame && cleanDecalVersion == DecalVersion) return;
        cleanFrame = frame;
        cleanDecalVersion = DecalVersion;
        Projectile.SwitchOffDecals(Engine, decals);
    }
}
