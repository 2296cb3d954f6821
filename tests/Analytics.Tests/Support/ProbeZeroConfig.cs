using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>Configuration that names the probe adapter whose own value is 0, which receives every event.</summary>
public sealed class ProbeZeroConfig : ICConfigBase
{
    public override string IcMgrPath => "Probe.ZeroAdapter";
}
