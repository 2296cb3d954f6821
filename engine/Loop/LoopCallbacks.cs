/*
 * Finds by reflection which loop callbacks a script type overrides and caches the flags per type,
 * so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a script type overrides, so the loop calls only those.</summary>
[Flags]
internal enum LoopCallbacks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
}

internal static class LoopCallbackTable
{
    private static readonly ConcurrentDictionary<Type, LoopCallbacks> s_cache = new();

    public static LoopCallbacks For(Type type) => s_cache.GetOrAdd(type, Compute);

    /// <summary>
    /// A type overriding OnFrame and OnLateFrame gets 1 | 4 = 5.
    /// </summary>
    private static LoopCallbacks Compute(Type type)
    {
        var result = LoopCallbacks.None;
        if (Overrides(type, nameof(ScriptComponent.OnFrame)))
            result |= LoopCallbacks.Frame;
        if (Overrides(type, nameof(ScriptComponent.OnPhysicsStep)))
            result |= LoopCallbacks.PhysicsStep;
        if (Overrides(type, nameof(ScriptComponent.OnLateFrame)))
            result |= LoopCallbacks.LateFrame;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup yields the most derived version, so an override inherited from a class
        // between this type and ScriptComponent counts too.
        return method is not null && method.DeclaringType != typeof(ScriptComponent);
    }
}
