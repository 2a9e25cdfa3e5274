using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

    // Behaviour carries the same annotation, so the native build keeps every behaviour type's methods for this
    public const DynamicallyAccessedMemberTypes METHODS = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static BehaviourCallbacks For([DynamicallyAccessedMembers(METHODS)] Type type) =>
        cache.TryGetValue(type, out var mask) ? mask : cache.GetOrAdd(type, Compute(type));

    private static BehaviourCallbacks Compute([DynamicallyAccessedMembers(METHODS)] Type type)
    {
        var mask = BehaviourCallbacks.None;
        // not DeclaredOnly: the protected callbacks of base classes come back too, each the most derived override
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Behaviour) || m.GetBaseDefinition().DeclaringType != typeof(Behaviour))
            {
                continue;
            }
            mask |= m.Name switch
            {
                "FixedUpdate" => BehaviourCallbacks.FixedUpdate,
                "Update" => BehaviourCallbacks.Update,
                "LateUpdate" => BehaviourCallbacks.LateUpdate,
                "OnCollisionEnter" => BehaviourCallbacks.Collision,
                "OnTriggerEnter" or "OnTriggerExit" => BehaviourCallbacks.Trigger,
                _ => BehaviourCallbacks.None,
            };
        }
        return mask;
    }
}
