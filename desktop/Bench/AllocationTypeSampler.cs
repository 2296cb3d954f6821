using System.Diagnostics.Tracing;

namespace Desktop.Bench;

/// <summary>
/// Samples what the program allocates through the runtime's allocation-tick event (one event about every
/// 100 KB allocated, naming the type of the allocation that crossed the mark), counted by type name.
/// </summary>
public sealed class AllocationTypeSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _counts = new();
    private readonly object _gate = new();
    private volatile bool _recording;

    /// <summary>Counts ticks only while true.</summary>
    public bool Recording
    {
        get => _recording;
        set => _recording = value;
    }

    /// <summary>The sampled type names with their tick counts, most first.</summary>
    public IReadOnlyList<(string Type, int Ticks)> Top(int count)
    {
        lock (_gate)
            return _counts.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
        lock (_gate)
            _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }
}
