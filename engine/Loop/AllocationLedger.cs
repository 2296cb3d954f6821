namespace Engine;

/// <summary>
/// Bytes allocated on the main thread by each kind of script callback and loop-system phase, while a ledger is
/// set on the loop: a diagnostics aid that names the call sites of a frame that allocates. A site called from
/// inside another (a trigger callback inside the physics step) is counted in both.
/// </summary>
public sealed class AllocationLedger
{
    private readonly Dictionary<(Type Type, string Call), (long Bytes, int Calls)> _entries = new();

    /// <summary>Whether calls are counted; a ledger set on the loop but not recording costs one check per call.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The call sites that allocated, with their bytes and the number of allocating calls, most bytes first.</summary>
    public IReadOnlyList<(string Site, long Bytes, int Calls)> Sites() =>
        _entries.OrderByDescending(e => e.Value.Bytes)
            .Select(e => ($"{e.Key.Type.FullName}.{e.Key.Call}", e.Value.Bytes, e.Value.Calls))
            .ToList();

    /// <summary>Adds everything counted here to <paramref name="total"/> and empties this ledger.</summary>
    public void MoveInto(AllocationLedger total)
    {
        foreach (var (key, (bytes, calls)) in _entries)
        {
            var (sum, count) = total._entries.GetValueOrDefault(key);
            total._entries[key] = (sum + bytes, count + calls);
        }
        _entries.Clear();
    }

    /// <summary>Forgets everything counted.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>The thread's allocated bytes now; to pass to <see cref="Note"/>.</summary>
    public static long Start() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since <paramref name="start"/> to <paramref name="call"/> of <paramref name="type"/>.</summary>
    public void Note(Type type, string call, long start)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes <= 0 || !Recording)
            return;
        var key = (type, call);
        var (total, calls) = _entries.GetValueOrDefault(key);
        _entries[key] = (total + bytes, calls + 1);
    }
}
