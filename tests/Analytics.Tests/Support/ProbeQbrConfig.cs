using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>Configuration that names the probe adapter that answers to Qbr (1).</summary>
public sealed class ProbeQbrConfig : ICConfigBase
{
    public override string IcMgrPath => "Probe.QbrAdapter";
}
