using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// Makes a fixed number of copies of each effect when the scene starts and hands them out in rotation by tag.
/// A copy comes back switched off, so switching it on always restarts it.
/// </summary>
public sealed class ObjectPooler : Component
{
    private static ObjectPooler? instance;

    /// <summary>The pooler of the current scene; null once it is destroyed with its scene.</summary>
    public static ObjectPooler? Instance
    {
        get => instance != null && !instance.IsDestroyed ? instance : null;
        private set => instance = value;
    }

    public readonly List<Pool> pools = new(4);
    public readonly Dictionary<string, Queue<SceneObject>> poolDictionary = new(StringComparer.Ordinal);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        for (int p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Warning($"Pool with tag {pool.tag} is defined twice; the first one is kept.");
                continue;
            }
            if (pool.size <= 0)
            {
                Log.Warning($"Pool with tag {pool.tag} has size {pool.size}; it is left out.");
                continue;
            }
            var queue = new Queue<SceneObject>(pool.size);
            for (int i = 0; i < pool.size; i++)
            {
                var copy = Instantiate(pool.prefab, Transform).SceneObject;
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            poolDictionary[pool.tag] = queue;
        }
    }

    /// <summary>The next copy for the tag, switched off and placed; null when there is no such pool.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " does not excist.");
            return null;
        }
        var obj = queue.Dequeue();
        obj.SetActive(true);
        obj.Transform.SetParent(Transform);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.SetActive(false);
        queue.Enqueue(obj);
        return obj;
    }

    /// <summary>Forgets the class-wide pooler (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => instance = null;
}
