using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Server.Options;

namespace Server.Statistics;

/// <summary>
/// Fixed-window limit per machine id. The id is inside the body, so this runs in the handler once the body
/// is read, after the per-address limiter of the endpoint has let the request in.
/// </summary>
public sealed class MachineRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public MachineRateLimiter(IOptions<RateLimitOptions> options)
    {
        var o = options.Value;
        _limiter = PartitionedRateLimiter.Create<string, string>(machine => RateLimitPartition.GetFixedWindowLimiter(machine,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = o.PermitsPerMachine,
                Window = TimeSpan.FromSeconds(o.WindowSeconds),
                QueueLimit = 0,
            }));
    }

    /// <summary>Null when the request may go on, else how long the device should wait.</summary>
    public TimeSpan? TryAcquire(string machine)
    {
        using var lease = _limiter.AttemptAcquire(machine);
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
    }

    public void Dispose() => _limiter.Dispose();
}
