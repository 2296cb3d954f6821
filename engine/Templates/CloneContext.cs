using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// State of one copy: which original object, transform or component became which copy, and which plain data
/// objects were copied already (so that shared data stays shared within the copy and cycles end).
/// Pooled: one copy at a time per context.
/// </summary>
internal sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, Func<object, CloneContext, object>> s_listCopiers = new();
    private static readonly MethodInfo s_copyList = typeof(CloneContext).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
    // One pool per thread: hosts on other threads copy at the same time, and a lock here would make them wait.
    [ThreadStatic]
    private static Stack<CloneContext>? t_pool;

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, object>? _plain;

    /// <summary>Original components and their copies, in tree order, waiting for their members.</summary>
    public List<(Component Original, Component Copy)> Components { get; } = new();

    public static CloneContext Rent()
    {
        return t_pool is { Count: > 0 } pool ? pool.Pop() : new CloneContext();
    }

    public static void Return(CloneContext context)
    {
        context._map.Clear();
        context._plain?.Clear();
        context.Components.Clear();
        context.Failures.Clear();
        (t_pool ??= new Stack<CloneContext>()).Push(context);
    }

    /// <summary>Members whose copying threw, with the exception, for the current component.</summary>
    public List<(string Member, Exception Error)> Failures { get; } = new();

    public void Map(object original, object copy) => _map[original] = copy;

    /// <summary>Called by compiled copiers when a property's accessor throws.</summary>
    public void MemberFailed(string member, Exception error) => Failures.Add((member, error));

    /// <summary>The copy of <paramref name="value"/> when it was copied in this run, else the value itself.</summary>
    public object? Remap(object? value) => value is not null && _map.TryGetValue(value, out var copy) ? copy : value;

    /// <summary>A value as the copy should hold it, decided by the value's runtime type.</summary>
    public object? CopyValue(object? value)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        switch (CloneKinds.OfRuntime(type))
        {
            case CloneKind.Remapped:
                return Remap(value);
            case CloneKind.Collection:
                return CopyCollection(value, type);
            case CloneKind.Plain:
                return CopyPlain(value, type);
            default:
                return value;
        }
    }

    private object CopyCollection(object value, Type type)
    {
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            if (CloneKinds.OfDeclared(element) == CloneKind.Shared)
                return array.Clone();
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
        var copier = s_listCopiers.GetOrAdd(type, static t =>
            s_copyList.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, CloneContext, object>>());
        return copier(value, this);
    }

    private static object CopyList<T>(object value, CloneContext context)
    {
        var source = (List<T>)value;
        if (CloneKinds.OfDeclared(typeof(T)) == CloneKind.Shared)
            return new List<T>(source);
        var copy = new List<T>(source.Count);
        foreach (var item in source)
            copy.Add((T)context.CopyValue(item)!);
        return copy;
    }

    private object CopyPlain(object value, Type type)
    {
        _plain ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (_plain.TryGetValue(value, out var done))
            return done;
        var model = TypeModel.For(type);
        var copy = model.Create();
        _plain[value] = copy;
        model.Copy(value, copy, this);
        return copy;
    }
}
