using OxBasic.AD;

namespace Framework.Tests.AD.Support;

/// <summary>
/// A test network under the name of <see cref="ADMgrType.ADMOB"/>: its classes are registered by full name
/// while a test runs, and its ad objects answer only when the test tells them to.
/// </summary>
internal static class ScriptedNetwork
{
    public const ADMgrType Type = ADMgrType.ADMOB;

    /// <summary>When set, every load is answered with it inside the load request ("" for success).</summary>
    public static string? InlineAnswer
    {
        get => s_inlineAnswer.Value;
        set => s_inlineAnswer.Value = value;
    }

    // Per test: each test's flow has its own answer.
    private static readonly AsyncLocal<string?> s_inlineAnswer = new();

    private static readonly (string Kind, Func<object> Make)[] s_kinds =
    [
        (nameof(ADRewardedVideo), static () => new ScriptedRewardedVideo()),
        (nameof(ADInterstitialVideo), static () => new ScriptedInterstitialVideo()),
        (nameof(ADInterstitial), static () => new ScriptedInterstitial()),
        (nameof(ADNative), static () => new ScriptedNative()),
        (nameof(ADBanner), static () => new ScriptedBanner()),
    ];

    public static void Register(bool on)
    {
        ADClassTable.Register(ADMgr.MGRCLASSPREFIX + Type, on ? static () => new ScriptedMgr() : null);
        foreach (var (kind, make) in s_kinds)
            ADClassTable.Register(string.Format(ADMgr.ADCLASSNAMEFORMAT, kind, Type), on ? make : null);
        InlineAnswer = null;
    }

    private sealed class ScriptedMgr : ADMgr;
}
