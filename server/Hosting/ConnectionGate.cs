/*
 * Counts open connections in total and per address, and lets Kestrel's next delegate run only for
 * those within both limits. Wrap calls TryEnter first and pairs each success with one Leave in a
 * finally block, so the counts come back down even when the connection fails. The counters are
 * shared by all connections and changed without a lock, through atomic operations.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Server.Hosting;

/// <summary>
/// Kestrel connection middleware that holds the connection limit and the per-address cap: a connection past
/// either is closed at once, before any of its bytes are read. Refusals are summed into at most one log line
/// per interval, so a flood cannot flood the log too.
/// </summary>
public sealed class ConnectionGate(int maxConnections, int perAddress, TimeProvider clock, ILogger<ConnectionGate> logger)
{
    private static readonly TimeSpan s_logInterval = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<IPAddress, int> _byAddress = new();
    private int _open;
    private long _refusedSinceLog;
    /// <summary>
    /// Counted in the clock's own timestamp units, hence the multiplication by TimestampFrequency
    /// in Refused.
    /// </summary>
    private long _nextLogTicks;

    public int MaxConnections { get; } = maxConnections;

    public int PerAddress { get; } = perAddress;

    /// <summary>Client connections open now.</summary>
    public int Open => Volatile.Read(ref _open);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        // Endpoints without an IP address are all counted under IPAddress.None and share one cap.
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!TryEnter(address, out var reason))
        {
            Refused(reason);
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address, out string reason)
    {
        // Incrementing before comparing stops two racing connections from both taking the last
        // place. With a limit of 100, the 101st raises the count to 101, is refused and lowers it
        // again.
        if (Interlocked.Increment(ref _open) > MaxConnections)
        {
            Interlocked.Decrement(ref _open);
            reason = "the connection limit";
            return false;
        }
        if (_byAddress.AddOrUpdate(address, 1, (_, n) => n + 1) > PerAddress)
        {
            // Both counts have been raised by now, so Leave undoes both.
            Leave(address);
            reason = "the per-address cap";
            return false;
        }
        reason = "";
        return true;
    }

    private void Leave(IPAddress address)
    {
        Interlocked.Decrement(ref _open);
        while (true)
        {
            var n = _byAddress.GetValueOrDefault(address);
            // Each change succeeds only if the count is still n; otherwise the loop reads it
            // again. A count of 3 becomes 2, and a count of 1 removes the entry, so departed
            // addresses do not pile up.
            if (n <= 1 ? _byAddress.TryRemove(KeyValuePair.Create(address, n)) : _byAddress.TryUpdate(address, n - 1, n))
                return;
        }
    }

    private void Refused(string reason)
    {
        Interlocked.Increment(ref _refusedSinceLog);
        var now = clock.GetTimestamp();
        var next = Interlocked.Read(ref _nextLogTicks);
        // The exchange lets one thread claim the interval. The others return, and their refusals
        // stay in the sum for a later line.
        if (now < next || Interlocked.CompareExchange(ref _nextLogTicks, now + (long)(s_logInterval.TotalSeconds * clock.TimestampFrequency), next) != next)
            return;
        var refused = Interlocked.Exchange(ref _refusedSinceLog, 0);
        logger.LogWarning("Closed {Count} new connections at {Reason} ({Open} of {Max} open, at most {PerAddress} per address)",
            refused, reason, Open, MaxConnections, PerAddress);
    }
}
