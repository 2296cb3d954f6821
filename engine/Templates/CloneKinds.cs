using System.Collections.Concurrent;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>Decides, once per type, how instantiating copies values of that type.</summary>
internal static class CloneKinds
{
    private static readonly ConcurrentDictionary<Type, CloneKind> s_runtime = new();

    /// <summary>Kind for a value whose type is exactly <paramref name="type"/>.</summary>
    public static CloneKind OfRuntime(Type type) => s_runtime.GetOrAdd(type, Classify);

    /// <summary>
    /// Kind for a member declared as <paramref name="type"/>: what the runtime kind is when it cannot vary, and
    /// <see cref="CloneKind.Dynamic"/> when a value of a derived type could be copied differently.
    /// </summary>
    public static CloneKind OfDeclared(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
            return CloneKind.Shared;
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return CloneKind.Remapped;
        return type.IsSealed || type.IsArray ? OfRuntime(type) : CloneKind.Dynamic;
    }

    private static CloneKind Classify(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type)
            || typeof(Type).IsAssignableFrom(type))
            return CloneKind.Shared;
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return CloneKind.Remapped;
        if ((type.IsArray && type.GetArrayRank() == 1) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return CloneKind.Collection;
        if (IsPlain(type))
            return CloneKind.Plain;
        return CloneKind.Shared;
    }

    /// <summary>A class of our own or the game's with a parameterless constructor: data that each copy owns.</summary>
    private static bool IsPlain(Type type) => type.IsClass && IsPlainData(type);

    /// <summary>
    /// A class or struct of our own or the game's (not the framework's collections and services), not an engine
    /// object, that can be made with no arguments: what templates read as a JSON object of members.
    /// </summary>
    public static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsEnum && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}
