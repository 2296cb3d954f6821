using Engine.Testing;
using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>
/// A test host whose "Resources/InformationCollection" folder holds the configurations a test writes, with the
/// probe adapters registered so that every call they get lands in <see cref="Journal"/>.
/// </summary>
internal sealed class AnalyticsScene : IDisposable
{
    public AnalyticsScene()
    {
        ICAdapterTable.Register("Probe.QbrAdapter", () => new ProbeAdapter("Qbr", IcSdkEnum.Qbr, Journal));
        ICAdapterTable.Register("Probe.AppsFlyerAdapter", () => new ProbeAdapter("AppsFlyer", IcSdkEnum.AppsFlyer, Journal));
        ICAdapterTable.Register("Probe.ZeroAdapter", () => new ProbeAdapter("Zero", IcSdkEnum.All, Journal));
    }

    public TestHost Test { get; } = new();

    public List<string> Journal { get; } = [];

    /// <summary>Writes the configuration file <paramref name="fileName"/> of type <paramref name="type"/>.</summary>
    public void Config(string fileName, string type, bool enabled) =>
        Test.WriteAsset($"Resources/{ICMgr.ConfigFolder}/{fileName}", $$"""{ "type": "{{type}}", "isEnabled": {{(enabled ? "true" : "false")}} }""");

    public void Dispose() => Test.Dispose();
}
