using System.Diagnostics;

namespace Engine;

/// <summary>
/// Time spent on the main thread by each kind of script callback and loop-system phase, while a ledger is set on
/// the loop: a diagnostics aid that says where a frame's time goes. A site called from inside another (a trigger
/// callback inside the physics step) is counted in both.
/// </summary>
public sealed class TimeLedger
{
    private readonly Dictionary<(Type Type, string Call), (long Ticks, int Calls)> _entries = new();

    /// <summary>Whether calls are counted; a ledger set on the loop but not recording costs one check per call.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The call sites with their time and number of calls, most time first.</summary>
    public IReadOnlyList<(string Site, TimeSpan Time, int Calls)> Sites() =>
        _entries.OrderByDescending(e => e.Value.Ticks)
            .Select(e => ($"{e.Key.Type.FullName}.{e.Key.Call}", Stopwatch.GetElapsedTime(0, e.Value.Ticks), e.Value.Calls))
            .ToList();

    /// <summary>Adds everything counted here to <paramref name="total"/> and empties this ledger.</summary>
    public void MoveInto(TimeLedger total)
    {
        foreach (var (key, (ticks, calls)) in _entries)
        {
            var (sum, count) = total._entries.GetValueOrDefault(key);
            total._entries[key] = (sum + ticks, count + calls);
        }
        _entries.Clear();
    }

    /// <summary>Forgets everything counted.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>The time now; to pass to <see cref="Note"/>.</summary>
    public static long Start() => Stopwatch.GetTimestamp();

    /// <summary>Charges the time since <paramref name="start"/> to <paramref name="call"/> of <paramref name="type"/>.</summary>
    public void Note(Type type, string call, long start)
    {
        if (!Recording)
            return;
        var ticks = Stopwatch.GetTimestamp() - start;
        var key = (type, call);
        var (total, calls) = _entries.GetValueOrDefault(key);
        _entries[key] = (total + ticks, calls + 1);
    }
}
