/*
 * Reflects over a behaviour type to find which optional callbacks it overrides, and caches the
 * answer per type. Lifecycle stores the mask at registration and lists the behaviour only for the
 * frame callbacks it has.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HexDerby.Engine.Scenes;

/// <summary>Which optional callbacks a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Collision = 8,
    Trigger = 16,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    public static BehaviourCallbacks For(Type type) => cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        // The names must match Behaviour's methods exactly, or the bit stays clear. Overriding
        // Update and OnTriggerExit gives 2 | 16 = 18.
        var mask = BehaviourCallbacks.None;
        if (Overrides(type, "FixedUpdate")) mask |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, "Update")) mask |= BehaviourCallbacks.Update;
        if (Overrides(type, "LateUpdate")) mask |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, "OnCollisionEnter")) mask |= BehaviourCallbacks.Collision;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit")) mask |= BehaviourCallbacks.Trigger;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs base classes, since DeclaredOnly would miss an override inherited from an
        // intermediate class.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An overload such as Update(int), or a method hiding the callback with 'new', is
                // its own base definition and doesn't count.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
