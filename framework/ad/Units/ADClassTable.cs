namespace OxBasic.AD;

/// <summary>
/// Network managers and ad objects by full class name ("OxBasic.AD.ADMgr_EXTypeAD", "OxBasic.AD.ADBanner_EXTypeAD").
/// Each network registers its classes here; a name without an entry stands for an absent network or kind.
/// </summary>
public static class ADClassTable
{
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal)
    {
        [typeof(ADMgr_EXTypeAD).FullName!] = static () => new ADMgr_EXTypeAD(),
        [typeof(ADRewardedVideo_EXTypeAD).FullName!] = static () => new ADRewardedVideo_EXTypeAD(),
        [typeof(ADInterstitialVideo_EXTypeAD).FullName!] = static () => new ADInterstitialVideo_EXTypeAD(),
        [typeof(ADInterstitial_EXTypeAD).FullName!] = static () => new ADInterstitial_EXTypeAD(),
        [typeof(ADNative_EXTypeAD).FullName!] = static () => new ADNative_EXTypeAD(),
        [typeof(ADBanner_EXTypeAD).FullName!] = static () => new ADBanner_EXTypeAD(),
    };

    private static readonly object s_lock = new();

    /// <summary>Adds or replaces the factory of <paramref name="fullName"/>; a null factory removes it.</summary>
    public static void Register(string fullName, Func<object>? factory)
    {
        lock (s_lock)
        {
            if (factory is null)
                s_factories.Remove(fullName);
            else
                s_factories[fullName] = factory;
        }
    }

    /// <summary>The factory of <paramref name="fullName"/>, or null when no class has that name.</summary>
    public static Func<object>? Find(string fullName)
    {
        lock (s_lock)
            return s_factories.TryGetValue(fullName, out var factory) ? factory : null;
    }
}
