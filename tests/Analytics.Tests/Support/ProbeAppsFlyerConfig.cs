using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>Configuration that names the probe adapter that answers to AppsFlyer (2).</summary>
public sealed class ProbeAppsFlyerConfig : ICConfigBase
{
    public override string IcMgrPath => "Probe.AppsFlyerAdapter";
}
