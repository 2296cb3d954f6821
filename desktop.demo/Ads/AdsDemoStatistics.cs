using InformationCollection;
using OxBasic.AD;

namespace Desktop.Demo.Ads;

/// <summary>The demo's analytics adapter for the ad statistics' target (Qbr): it lists every event it receives.</summary>
internal sealed class AdsDemoStatistics(AdsDemoLog log) : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Qbr;

    public override void Init(ICConfigBase iCConfigBase)
    {
    }

    public override void SendEvent(string key) => log.Add("stat " + key, Readable(key));

    /// <summary>
    /// An ad statistic ("A--D--S+network+kind+unit+state") in words for the screen: the network was asked for
    /// an ad, an ad arrived, it was shown, it was watched to the end (the reward, for a rewarded ad).
    /// </summary>
    public static string Readable(string key)
    {
        var parts = key.Split('+');
        if (parts.Length != 5 || !int.TryParse(parts[2], out var kind) || !int.TryParse(parts[4], out var state))
            return "stat " + key;
        var rewarded = (ADType)kind == ADType.RewardedVideo;
        var what = state switch
        {
            ADBase.StatLoadStart => "network asked for an ad",
            ADBase.StatLoaded => "an ad arrived",
            ADBase.StatPlayStart => "shown",
            ADBase.StatSuccess => rewarded ? "watched to the end: reward earned" : "closed after it was seen",
            _ => "state " + parts[4],
        };
        return $"{(ADType)kind} {parts[3]}: {what}";
    }

    public override void SendEvent(string key, string value) => log.Add($"stat {key}={value}");

    public override void SendEvent(string eventName, Dictionary<string, string> dict) => log.Add("stat " + eventName);
}
