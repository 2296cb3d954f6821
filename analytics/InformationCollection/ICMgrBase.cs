namespace InformationCollection;

/// <summary>An analytics SDK adapter: turns the manager's events into calls of one SDK.</summary>
public abstract class ICMgrBase
{
    /// <summary>The adapter's own SDK bits; an event reaches it when its mask holds all of them.</summary>
    public abstract IcSdkEnum GetIcSdkEnum();

    /// <summary>Starts the SDK with its configuration.</summary>
    public abstract void Init(ICConfigBase iCConfigBase);

    public abstract void SendEvent(string key);

    public abstract void SendEvent(string key, string value);

    public abstract void SendEvent(string eventName, Dictionary<string, string> dict);

    public virtual void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
    }

    /// <summary>Called every frame.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Called on quit, and whenever the manager closes; may come more than once.</summary>
    public virtual void Close()
    {
    }

    /// <summary>Called with true when the app is paused and with false when it resumes.</summary>
    public virtual void OnApplicationPause(bool pauseStatus)
    {
    }
}
