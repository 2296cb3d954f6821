using InformationCollection;

namespace Framework.Tests.AD.Support;

/// <summary>An analytics adapter of the tests: every event it receives lands in a list as "{sdk}:{key}".</summary>
internal sealed class StatisticProbe(IcSdkEnum sdk, List<string> journal) : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => sdk;

    public override void Init(ICConfigBase iCConfigBase)
    {
    }

    public override void SendEvent(string key) => journal.Add($"{sdk}:{key}");

    public override void SendEvent(string key, string value) => journal.Add($"{sdk}:{key}={value}");

    public override void SendEvent(string eventName, Dictionary<string, string> dict) => journal.Add($"{sdk}:{eventName}");
}
