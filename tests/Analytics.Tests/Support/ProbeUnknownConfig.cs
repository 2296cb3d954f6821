using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>Configuration that names an adapter nobody registered.</summary>
public sealed class ProbeUnknownConfig : ICConfigBase
{
    public override string IcMgrPath => "Probe.NoSuchAdapter";
}
