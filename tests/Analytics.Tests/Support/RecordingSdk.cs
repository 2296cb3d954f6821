/*
 * Stands in for the app-events service in tests: calls are written as text to Calls, and
 * initialisation callbacks are held in a list until the test calls CompleteInitialisation. That
 * lets a test look at the time between the start and the end of initialisation.
 */
using IC.Analytics;

namespace Analytics.Tests.Support;

/// <summary>An app-events service that records every call; the test decides when initialisation completes.</summary>
internal sealed class RecordingSdk : IAppEventsSdk
{
    private readonly List<Action> _waiting = [];

    public List<string> Calls { get; } = [];

    public bool IsInitialized { get; set; }

    public void Initialize(Action onInitialized)
    {
        Calls.Add("Initialize");
        // The callback is only stored, even when IsInitialized is already true.
        _waiting.Add(onInitialized);
    }

    /// <summary>Marks the service ready and runs the callbacks of every initialisation started so far.</summary>
    public void CompleteInitialisation()
    {
        // Set before the callbacks run, so that they already see a ready service.
        IsInitialized = true;
        // Works on a copy because a callback may call Initialize again, which would change the
        // list during the loop; such a callback waits for the next completion.
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
            callback();
    }

    public void ActivateApp() => Calls.Add("ActivateApp");

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, string>? parameters) =>
        Calls.Add($"Event {name} sum={(valueToSum?.ToString("R") ?? "none")} {Format(parameters)}");

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, string>? parameters) =>
        Calls.Add(FormattableString.Invariant($"Purchase {amount:R} {currency} {Format(parameters)}"));

    private static string Format(IReadOnlyDictionary<string, string>? parameters) =>
        parameters is null ? "{}" : "{" + string.Join(";", parameters.Select(p => p.Key + "=" + p.Value)) + "}";
}
