namespace IC.Analytics;

/// <summary>
/// The app-events service the Facebook adapter talks to. Every call is made on the main thread, and the
/// initialisation callback comes back on the main thread on a later frame.
/// </summary>
public interface IAppEventsSdk
{
    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitialized"/> runs once it has completed.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Records that the app came to the foreground.</summary>
    void ActivateApp();

    /// <summary>Logs an app event with an optional value to sum and optional parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Logs a purchase of <paramref name="amount"/> in the currency with code <paramref name="currency"/>.</summary>
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, string>? parameters);
}
