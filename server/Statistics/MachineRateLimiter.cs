using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Server.Options;

namespace Server.Statistics;

/// <summary>
/// Fixed-window limits per machine id, one budget for reads (ranking lists) and one for writes (results,
/// nicknames, countries), so that a device that looks at the board often is never kept from submitting.
/// The id is inside the body, so this runs in the handler once the body is read, after the per-address
/// limiter of the endpoint has let the request in.
/// </summary>
public sealed class MachineRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<(string Machine, MachineBudget Budget)> _limiter;

    public MachineRateLimiter(IOptions<RateLimitOptions> options)
    {
        var o = options.Value;
        _limiter = PartitionedRateLimiter.Create<(string Machine, MachineBudget Budget), (string, MachineBudget)>(key =>
            RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = key.Budget == MachineBudget.Read ? o.ReadPermitsPerMachine : o.PermitsPerMachine,
                Window = TimeSpan.FromSeconds(o.WindowSeconds),
                QueueLimit = 0,
            }));
    }

    /// <summary>Null when the request may go on, else how long the device should wait.</summary>
    public TimeSpan? TryAcquire(string machine, MachineBudget budget)
    {
        using var lease = _limiter.AttemptAcquire((machine, budget));
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
    }

    public void Dispose() => _limiter.Dispose();
}
