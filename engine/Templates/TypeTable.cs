using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// Finds concrete classes deriving from a base type (components, data assets) by simple or full name across
/// every loaded assembly that can contain one. Built on first use and rebuilt when more assemblies load. Shared by
/// every host: a lookup reads the tables without a lock (they are replaced whole, never changed), and only a
/// rebuild takes one.
/// </summary>
internal sealed class TypeTable
{
    private static readonly Assembly s_engine = typeof(TypeTable).Assembly;

    private readonly Type _baseType;
    private readonly object _gate = new();
    private volatile Tables _tables = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
    private int _assemblyCount = -1;

    public TypeTable(Type baseType) => _baseType = baseType;

    public static TypeTable Components { get; } = new(typeof(Component));

    public static TypeTable DataAssets { get; } = new(typeof(Engine.Assets.DataAsset));

    /// <summary>The type named <paramref name="name"/>; null with <paramref name="error"/> when unknown or ambiguous.</summary>
    public Type? Resolve(string name, out string error)
    {
        var type = Lookup(_tables, name, out error, out var known);
        if (known)
            return type;
        lock (_gate)
        {
            Rebuild();
            return Lookup(_tables, name, out error, out _);
        }
    }

    private Type? Lookup(Tables tables, string name, out string error, out bool known)
    {
        error = "";
        known = true;
        if (tables.ByFullName.TryGetValue(name, out var full))
            return full;
        if (tables.BySimpleName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
                return candidates[0];
            error = $"the {_baseType.Name} type name '{name}' is ambiguous: {string.Join(" and ", candidates.Select(t => t.FullName))}; use the full name";
            return null;
        }
        known = false;
        error = $"unknown {_baseType.Name} type '{name}'";
        return null;
    }

    /// <summary>Scans the loaded assemblies again if their number changed; true when it did.</summary>
    private bool Rebuild()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assemblyCount)
            return false;
        _assemblyCount = assemblies.Length;
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (!CanHoldTypes(assembly))
                continue;
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !_baseType.IsAssignableFrom(type))
                    continue;
                var fullName = type.FullName ?? type.Name;
                byFull[fullName] = type;
                byFull[fullName.Replace('+', '.')] = type;
                if (!bySimple.TryGetValue(type.Name, out var list))
                    bySimple[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
        }
        _tables = new Tables(byFull, bySimple);
        return true;
    }

    private sealed record Tables(Dictionary<string, Type> ByFullName, Dictionary<string, List<Type>> BySimpleName);

    /// <summary>Only the engine and assemblies that reference it can define engine types.</summary>
    private static bool CanHoldTypes(Assembly assembly)
    {
        if (assembly == s_engine)
            return true;
        if (assembly.IsDynamic)
            return false;
        var engineName = s_engine.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
