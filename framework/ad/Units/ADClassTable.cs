namespace OxBasic.AD;

/// <summary>
/// Network managers and ad objects by full class name ("OxBasic.AD.ADMgr_EXTypeAD", "OxBasic.AD.ADBanner_EXTypeAD").
/// Each network registers its classes here; a name without an entry stands for an absent network or kind.
/// The shipped classes are the same for the whole process; a registration belongs to the logical flow that
/// made it (the code after it, the hosts it makes, the threads it starts), so two runs side by side never see
/// each other's classes.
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

    // The flow's registrations over the shipped ones; a null factory hides a shipped class. Copied on write,
    // so a flow never changes a table another flow holds.
    private static readonly AsyncLocal<Dictionary<string, Func<object>?>?> s_registered = new();

    /// <summary>Adds or replaces, for the calling flow, the factory of <paramref name="fullName"/>; a null factory removes it.</summary>
    public static void Register(string fullName, Func<object>? factory)
    {
        var table = s_registered.Value is { } current ? new Dictionary<string, Func<object>?>(current, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        table[fullName] = factory;
        s_registered.Value = table;
    }

    /// <summary>The factory of <paramref name="fullName"/>, or null when no class has that name.</summary>
    public static Func<object>? Find(string fullName)
    {
        if (s_registered.Value is { } table && table.TryGetValue(fullName, out var registered))
            return registered;
        return s_factories.TryGetValue(fullName, out var factory) ? factory : null;
    }
}
