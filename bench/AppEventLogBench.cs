using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Testing;
using IC.Analytics;
using InformationCollection;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;

namespace Bench;

/// <summary>
/// A level event from the analytics manager to the app-events client's queue, the way the game sends one: through
/// the mask routing and the Facebook adapter, stamped and serialised, and written to the SQLite queue at the end of
/// the frame. Each invocation sends <see cref="EventsPerFrame"/> events and runs the frame that writes them, so the
/// figure per event includes its share of the durable write. The baseline serialises the same event and nothing else.
/// </summary>
[MemoryDiagnoser]
public class AppEventLogBench
{
    private const int EventsPerFrame = 8;

    private readonly Dictionary<string, string> _level = new() { ["Level"] = "3" };
    private TestHost _test = null!;
    private ICMgr _mgr = null!;
    private AppEventItem _item = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost();
        _test.WriteAsset("Resources/InformationCollection/FacebookAnalyticsConfig.asset",
            """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");
        AppEventsClient.Start(new AppEventsOptions { DataFolder = _test.DataFolder, DeviceId = () => "0123456789abcdef0123456789abcdef" });
        _mgr = ICMgr.Creat();
        _test.Step(2);
        _item = new AppEventItem
        {
            id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = "GameStart", time = 1_766_000_000_000,
            session = Guid.NewGuid().ToString("N"), device = "0123456789abcdef0123456789abcdef", parameters = _level,
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = EventsPerFrame)]
    public int SerialiseOnly()
    {
        var length = 0;
        for (var i = 0; i < EventsPerFrame; i++)
            length += JsonSerializer.Serialize(_item, WireJson.Options).Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public void SendThroughManagerAndWriteAtFrameEnd()
    {
        for (var i = 0; i < EventsPerFrame; i++)
            _mgr.SendEvent("GameStart", _level, IcSdkEnum.All);
        _test.Step();
    }
}
