using Engine.Logging;
using InformationCollection;

namespace IC.Analytics;

/// <summary>
/// The studio's own analytics: the events meant for the <see cref="IcSdkEnum.Qbr"/> target (the ad centre's
/// statistics, "A--D--S+network+kind+unit+step") go into the app events, so the studio server can show ad
/// requests, fills and shows. Only keyed events are carried: the level events reach every adapter, and the
/// Facebook adapter already puts them into the same app events, so carrying them here would count each race
/// twice. Events that arrive before the app-events service is ready wait, in order.
/// </summary>
public sealed class StudioAnalyticsMgr : ICMgrBase
{
    /// <summary>Most events kept while the service is not ready; older ones are dropped first.</summary>
    public const int MaxWaiting = 1000;

    private readonly Queue<(string Name, Dictionary<string, string>? Parameters)> _waiting = new();
    private IAppEventsSdk? _sdk;

    /// <summary>Events waiting for the service.</summary>
    public int Waiting => _waiting.Count;

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Qbr;

    public override void Init(ICConfigBase iCConfigBase)
    {
        _sdk = AppEventsSdk.Current;
        if (_sdk is null)
        {
            EngineLog.Warning("Studio analytics: no app-events service is set up; ad statistics are held.");
            return;
        }
        if (!_sdk.IsInitialized)
            _sdk.Initialize(static () => { });
    }

    public override void SendEvent(string key) => Log(key, null);

    /// <summary>An event named <paramref name="key"/> with one parameter, also named <paramref name="key"/>.</summary>
    public override void SendEvent(string key, string value) => Log(key, new Dictionary<string, string> { [key] = value });

    /// <summary>Not carried: these are the level events, which the Facebook adapter already logs.</summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict)
    {
    }

    public override void OnUpdate()
    {
        if (_waiting.Count > 0)
            Deliver();
    }

    private void Log(string name, Dictionary<string, string>? parameters)
    {
        if (_waiting.Count >= MaxWaiting)
            _waiting.Dequeue();
        _waiting.Enqueue((name, parameters));
        Deliver();
    }

    private void Deliver()
    {
        _sdk ??= AppEventsSdk.Current;
        if (_sdk is not { IsInitialized: true } sdk)
            return;
        while (_waiting.TryDequeue(out var e))
            sdk.LogAppEvent(e.Name, null, e.Parameters);
    }
}
