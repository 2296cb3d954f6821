using InformationCollection;

namespace Desktop.Demo.Ads;

/// <summary>The demo's analytics adapter for the ad statistics' target (Qbr): it lists every event it receives.</summary>
internal sealed class AdsDemoStatistics(AdsDemoLog log) : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Qbr;

    public override void Init(ICConfigBase iCConfigBase)
    {
    }

    public override void SendEvent(string key) => log.Add("stat " + key);

    public override void SendEvent(string key, string value) => log.Add($"stat {key}={value}");

    public override void SendEvent(string eventName, Dictionary<string, string> dict) => log.Add("stat " + eventName);
}
