using IC.Analytics;

namespace InformationCollection;

/// <summary>
/// The analytics adapters the manager can create, each under its full type name with a function that makes
/// it with no arguments. Configurations name their adapter by that full name. The shipped adapters are the same
/// for the whole process; a registration belongs to the logical flow that made it (the code after it, the hosts
/// it makes, the threads it starts), so two runs side by side never see each other's adapters.
/// </summary>
public static class ICAdapterTable
{
    private static readonly Dictionary<string, Func<ICMgrBase>> s_factories = new(StringComparer.Ordinal)
    {
        [typeof(FacebookAnalyticsMgr).FullName!] = static () => new FacebookAnalyticsMgr(),
        [typeof(StudioAnalyticsMgr).FullName!] = static () => new StudioAnalyticsMgr(),
    };

    // The flow's registrations over the shipped ones, copied on write.
    private static readonly AsyncLocal<Dictionary<string, Func<ICMgrBase>>?> s_registered = new();

    /// <summary>Adds or replaces, for the calling flow, the adapter made under <paramref name="fullTypeName"/>.</summary>
    public static void Register(string fullTypeName, Func<ICMgrBase> factory)
    {
        var table = s_registered.Value is { } current ? new Dictionary<string, Func<ICMgrBase>>(current, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        table[fullTypeName] = factory;
        s_registered.Value = table;
    }

    /// <summary>A new adapter of the type named <paramref name="fullTypeName"/>; null when no adapter has that name.</summary>
    public static ICMgrBase? Create(string fullTypeName)
    {
        if (s_registered.Value is { } table && table.TryGetValue(fullTypeName, out var registered))
            return registered();
        return s_factories.TryGetValue(fullTypeName, out var factory) ? factory() : null;
    }
}
