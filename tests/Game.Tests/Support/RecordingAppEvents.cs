using IC.Analytics;

namespace Game.Tests.Support;

/// <summary>An app-events service in memory, ready at once, for the game's packaged Facebook adapter; installed while alive.</summary>
internal sealed class RecordingAppEvents : IAppEventsSdk, IDisposable
{
    public RecordingAppEvents() => AppEventsSdk.Use(this);

    /// <summary>Every event logged, as "name k=v ...".</summary>
    public List<string> Events { get; } = [];

    public bool IsInitialized => true;

    public void Initialize(Action onInitialized) => onInitialized();

    public void ActivateApp()
    {
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, string>? parameters) =>
        Events.Add(string.Join(' ', [name, .. (parameters ?? new Dictionary<string, string>()).Select(p => $"{p.Key}={p.Value}")]));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, string>? parameters)
    {
    }

    public void Dispose() => AppEventsSdk.Release(this);
}
