using Server.Storage;

namespace Server.Hosting;

/// <summary>
/// Whether the database answers, for the health and readiness endpoints: a trivial query at most once per
/// interval (a probe in flight is shared), so a load balancer polling often never loads the database, and
/// a storage failure seen by any request marks it down at once.
/// </summary>
public sealed class DatabaseProbe(SqlDatabase database, TimeProvider clock, ILogger<DatabaseProbe> logger)
{
    /// <summary>How old a result may be before the next check asks the database again.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(3);

    private readonly Lock _lock = new();
    private Task<bool>? _running;
    private long _freshUntil = long.MinValue;
    private bool _up = true;

    /// <summary>The last known state, without waiting; starts a check when it is stale.</summary>
    public bool LastKnownUp
    {
        get
        {
            if (IsStale)
                _ = CheckAsync();
            return Volatile.Read(ref _up);
        }
    }

    private bool IsStale => clock.GetTimestamp() >= Volatile.Read(ref _freshUntil);

    /// <summary>Whether the database answers now (or did within the interval).</summary>
    public Task<bool> CheckAsync()
    {
        if (!IsStale)
            return Task.FromResult(Volatile.Read(ref _up));
        lock (_lock)
        {
            _running ??= Task.Run(PingAsync);
            return _running;
        }
    }

    /// <summary>A request met a storage failure: the next check asks the database again.</summary>
    public void ReportFailure()
    {
        lock (_lock)
        {
            Volatile.Write(ref _up, false);
            Volatile.Write(ref _freshUntil, long.MinValue);
        }
    }

    private async Task<bool> PingAsync()
    {
        bool up;
        try
        {
            using var timeout = new CancellationTokenSource(s_timeout);
            await database.PingAsync(timeout.Token);
            up = true;
        }
        catch (Exception e) when (StorageGuard.IsStorageFailure(e) || e is OperationCanceledException)
        {
            up = false;
        }
        lock (_lock)
        {
            if (up != _up)
            {
                if (up)
                    logger.LogWarning("The database answers again");
                else
                    logger.LogWarning("The database does not answer");
            }
            Volatile.Write(ref _up, up);
            Volatile.Write(ref _freshUntil, clock.GetTimestamp() + (long)(Interval.TotalSeconds * clock.TimestampFrequency));
            _running = null;
        }
        return up;
    }
}
