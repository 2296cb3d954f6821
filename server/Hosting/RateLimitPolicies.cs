/*
 * Limits how many requests one client address may make, using two named fixed-window policies and
 * one shared rejection handler. Configure runs while services are registered and only stores
 * callbacks, so each callback looks up its settings through the request's services. Nothing
 * queues: a request past its window's permits is rejected at once, and OnRejected passes it to
 * Refusal.WriteAsync for the log line and the 429.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Server.Options;

namespace Server.Hosting;

/// <summary>The named rate-limit policies of the endpoints.</summary>
public static class RateLimitPolicies
{
    /// <summary>Fixed window per client address, over every endpoint but the health probe.</summary>
    public const string PerAddress = "per-address";

    /// <summary>Sign-in attempts per client address, so passwords cannot be guessed at speed.</summary>
    public const string SignIn = "sign-in";

    public static void Configure(RateLimiterOptions limiter)
    {
        limiter.AddPolicy(SignIn, context =>
        {
            var o = context.RequestServices.GetRequiredService<IOptions<DashboardOptions>>().Value;
            // Requests whose connection has no remote address all share the one partition named
            // "unknown".
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            // The options factory runs only when a partition is created, so a new address gets its
            // own full count, 10 attempts per 300 seconds by default.
            return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = o.SignInAttempts,
                Window = TimeSpan.FromSeconds(o.SignInWindowSeconds),
                QueueLimit = 0,
            });
        });
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.AddPolicy(PerAddress, context =>
        {
            var o = context.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value;
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = o.PermitsPerAddress,
                Window = TimeSpan.FromSeconds(o.WindowSeconds),
                QueueLimit = 0,
            });
        });
        limiter.OnRejected = (rejected, _) =>
        {
            var context = rejected.HttpContext;
            // Without retry metadata on the lease, wait stays null and Refusal leaves out the
            // Retry-After header.
            TimeSpan? wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : null;
            var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RateLimitPolicies));
            return new ValueTask(Refusal.WriteAsync(context, logger, StatusCodes.Status429TooManyRequests, "too many requests from this address", wait));
        };
    }
}
