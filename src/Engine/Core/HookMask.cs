/*
 * Tests by reflection which engine hooks a component type overrides and caches the answer as bit
 * flags, which SceneObject stores on each component it attaches.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TileArena.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
}

/// <summary>Finds, once per type, which per-frame hooks a component type overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "OnTriggerEnter")) mask |= HookMask.Trigger;
        if (Overrides(type, "OnCollisionEnter")) mask |= HookMask.Collision;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetBaseDefinition follows an override back to the method it overrides, so one that only
        // hides the name with new fails this test. An override inherited from a class between
        // Component and the type still counts; Component's own version does not.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
