/*
 * Drives StudioAnalyticsMgr against a recording SDK installed through the static AppEventsSdk.Use,
 * which Dispose clears again. Events sent before initialisation completes are held, and OnUpdate
 * passes them on once it has. Tests compare the recorded calls as text, so order matters.
 */
using Analytics.Tests.Support;
using IC.Analytics;
using InformationCollection;

namespace Analytics.Tests.StudioAdapter;

public sealed class StudioAnalyticsMgrTests : IDisposable
{
    private readonly RecordingSdk _sdk = new();
    private readonly StudioAnalyticsMgr _mgr = new();

    public StudioAnalyticsMgrTests() => AppEventsSdk.Use(_sdk);

    public void Dispose() => AppEventsSdk.Use(null);

    [Fact]
    public void Ad_statistics_wait_for_the_service_then_go_out_in_order_and_level_events_are_left_to_the_other_adapter()
    {
        _mgr.Init(new StudioAnalyticsConfig());
        _mgr.SendEvent("A--D--S+7+1+unit+0");
        _mgr.SendEvent("A--D--S+7+1+unit+1");
        // This level event is not held: Waiting stays at 2 and it never appears among the calls.
        _mgr.SendEvent("GameStart", new Dictionary<string, string> { ["Level"] = "1" });
        Assert.Equal(["Initialize"], _sdk.Calls);
        Assert.Equal(2, _mgr.Waiting);

        _sdk.CompleteInitialisation();
        _mgr.OnUpdate();
        _mgr.SendEvent("key", "value");

        // No activation of its own: the Facebook adapter activates the app, once.
        Assert.Equal(["Initialize", "Event A--D--S+7+1+unit+0 sum=none {}", "Event A--D--S+7+1+unit+1 sum=none {}", "Event key sum=none {key=value}"], _sdk.Calls);
        Assert.Equal(0, _mgr.Waiting);
    }

    [Fact]
    public void It_takes_the_events_meant_for_the_studio_target()
    {
        Assert.Equal(IcSdkEnum.Qbr, _mgr.GetIcSdkEnum());
        Assert.IsType<StudioAnalyticsMgr>(ICAdapterTable.Create(new StudioAnalyticsConfig().IcMgrPath));
    }

    [Fact]
    public void While_no_service_is_ready_it_keeps_only_the_newest_events()
    {
        _mgr.Init(new StudioAnalyticsConfig());
        // Sends five more than the limit, so e0 to e4 are dropped and e5 is the oldest left.
        for (var i = 0; i < StudioAnalyticsMgr.MaxWaiting + 5; i++)
            _mgr.SendEvent("e" + i);
        Assert.Equal(StudioAnalyticsMgr.MaxWaiting, _mgr.Waiting);
        _sdk.CompleteInitialisation();
        _mgr.OnUpdate();
        // Index 0 is the Initialize call, so index 1 is the first event passed on.
        Assert.Equal("Event e5 sum=none {}", _sdk.Calls[1]);
    }
}
