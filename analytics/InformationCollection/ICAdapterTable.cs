using IC.Analytics;

namespace InformationCollection;

/// <summary>
/// The analytics adapters the manager can create, each under its full type name with a function that makes
/// it with no arguments. Configurations name their adapter by that full name.
/// </summary>
public static class ICAdapterTable
{
    private static readonly Dictionary<string, Func<ICMgrBase>> s_factories = new(StringComparer.Ordinal)
    {
        [typeof(FacebookAnalyticsMgr).FullName!] = static () => new FacebookAnalyticsMgr(),
        [typeof(StudioAnalyticsMgr).FullName!] = static () => new StudioAnalyticsMgr(),
    };

    /// <summary>Adds or replaces the adapter made under <paramref name="fullTypeName"/>.</summary>
    public static void Register(string fullTypeName, Func<ICMgrBase> factory) => s_factories[fullTypeName] = factory;

    /// <summary>A new adapter of the type named <paramref name="fullTypeName"/>; null when no adapter has that name.</summary>
    public static ICMgrBase? Create(string fullTypeName) =>
        s_factories.TryGetValue(fullTypeName, out var factory) ? factory() : null;
}
