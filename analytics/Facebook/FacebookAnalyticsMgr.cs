using Engine.Logging;
using InformationCollection;

namespace IC.Analytics;

/// <summary>
/// Turns the manager's events into Facebook App Events. Events that arrive before the SDK has initialised are
/// held in <see cref="delayActions"/> and sent, oldest first, together with the first event after it.
/// </summary>
public class FacebookAnalyticsMgr : ICMgrBase
{
    /// <summary>Parameter that carries the commodity of a purchase.</summary>
    public const string PackageNameParameter = "mygame_packagename";

    /// <summary>SDK calls waiting to be made, in arrival order.</summary>
    public List<Action> delayActions = new();

    private IAppEventsSdk? _sdk;

    private bool IsInitialized => _sdk?.IsInitialized ?? false;

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FacebookAnalytics;

    /// <summary>Activates the app at once when the SDK is ready, else starts its initialisation. The configuration is not read.</summary>
    public override void Init(ICConfigBase iCConfigBase)
    {
        _sdk = AppEventsSdk.Current;
        if (_sdk is null)
        {
            EngineLog.Warning("Facebook analytics: no app-events service is set up; events are held until one is set up and the app resumes.");
            return;
        }
        StartOrActivate();
    }

    public override void SendEvent(string key) =>
        SendDetection(() => _sdk!.LogAppEvent(key, null, null));

    /// <summary>An event named <paramref name="key"/> with one parameter, also named <paramref name="key"/>, holding <paramref name="value"/>.</summary>
    public override void SendEvent(string key, string value) =>
        SendDetection(() => _sdk!.LogAppEvent(key, null, new Dictionary<string, string> { [key] = value }));

    /// <summary>An event whose parameters are a copy of <paramref name="dict"/>, taken when the event is sent.</summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict) =>
        SendDetection(() => _sdk!.LogAppEvent(eventName, null, dict is null ? null : new Dictionary<string, string>(dict)));

    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) =>
        SendDetection(() => _sdk!.LogPurchase(price, currencyEnum.ToString(), new Dictionary<string, string> { [PackageNameParameter] = commodityName }));

    /// <summary>Pausing does nothing; resuming activates the app, or retries the initialisation while the SDK is not ready.</summary>
    public override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
            return;
        _sdk ??= AppEventsSdk.Current;
        if (_sdk is not null)
            StartOrActivate();
    }

    private void StartOrActivate()
    {
        var sdk = _sdk!;
        if (sdk.IsInitialized)
            sdk.ActivateApp();
        else
            sdk.Initialize(sdk.ActivateApp);
    }

    /// <summary>Queues <paramref name="action"/>; once the SDK is ready, runs everything queued, oldest first.</summary>
    private void SendDetection(Action action)
    {
        delayActions.Add(action);
        if (!IsInitialized)
            return;
        // Taken out before running, so a call that logs again cannot change the list being walked.
        var pending = delayActions.ToArray();
        delayActions.Clear();
        foreach (var pendingAction in pending)
            pendingAction();
    }
}
