using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Desktop.Bench;

/// <summary>
/// Samples what the program allocates through the runtime's allocation-tick event (one event about every
/// 100 KB allocated, naming the type of the allocation that crossed the mark), counted by type name and thread.
/// The runtime hands the events over late, on a thread of its own, so a tick counts by the time it was raised:
/// only those raised while <see cref="Recording"/> was true (and before <see cref="StopAt"/>), judged when read.
/// Samplers start and stop one at a time in the process: the runtime can deadlock when one event listener is
/// made while another is dropped on another thread (races measured side by side, as tests run them).
/// </summary>
public sealed class AllocationTypeSampler : EventListener
{
    private static readonly object s_startStop = new();

    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly List<(DateTime Raised, string Type, long Thread)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private readonly object _gate = new();
    private DateTime? _openSince;
    private long _recordingThread = -1;

    private AllocationTypeSampler()
    {
    }

    /// <summary>A sampler listening from now on; dispose it to stop.</summary>
    public static AllocationTypeSampler Start()
    {
        lock (s_startStop)
            return new AllocationTypeSampler();
    }

    public override void Dispose()
    {
        lock (s_startStop)
            base.Dispose();
    }

    /// <summary>Counts the ticks raised while true; set on the thread whose allocations are measured.</summary>
    public bool Recording
    {
        get
        {
            lock (_gate)
                return _openSince is not null;
        }
        set
        {
            lock (_gate)
            {
                if (value == (_openSince is not null))
                    return;
                var now = DateTime.UtcNow;
                if (value)
                {
                    _openSince = now;
                    _recordingThread = OsThreadId();
                }
                else
                {
                    _windows.Add((_openSince!.Value, now));
                    _openSince = null;
                }
            }
        }
    }

    /// <summary>Stops recording as of <paramref name="when"/> (UTC, not later than now): what was raised after it is not counted.</summary>
    public void StopAt(DateTime when)
    {
        lock (_gate)
        {
            if (_openSince is not { } since)
                return;
            _windows.Add((since, when < since ? since : when));
            _openSince = null;
        }
    }

    /// <summary>
    /// The sampled type names with their tick counts and the thread that allocated them ("the measured thread" for
    /// the one that set <see cref="Recording"/>, else its system thread id), most first.
    /// </summary>
    public IReadOnlyList<(string Type, string Thread, int Ticks)> Top(int count)
    {
        lock (_gate)
            return _ticks.Where(t => InWindow(t.Raised)).GroupBy(t => (t.Type, t.Thread)).OrderByDescending(g => g.Count()).Take(count)
                .Select(g => (g.Key.Type, g.Key.Thread == _recordingThread ? "the measured thread" : $"system thread {g.Key.Thread}", g.Count())).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
        var raised = e.TimeStamp.ToUniversalTime();
        lock (_gate)
            _ticks.Add((raised, type, e.OSThreadId));
    }

    private bool InWindow(DateTime raised)
    {
        if (_openSince is { } since && raised >= since)
            return true;
        foreach (var (from, to) in _windows)
            if (raised >= from && raised <= to)
                return true;
        return false;
    }

    private static long OsThreadId()
    {
        try
        {
            return gettid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();
}
