/*
 * Answers requests that no other route matches with a 404 through Refusal, under the same
 * per-address limit as the routes that carry that policy.
 */
using Server.Hosting;

namespace Server.Endpoints;

/// <summary>Any other address: a logged 404, limited like the rest.</summary>
public static class FallbackEndpoints
{
    public static void MapUnknown(this IEndpointRouteBuilder app) =>
        app.MapFallback((HttpContext context, ILoggerFactory loggers) =>
                Refusal.Refuse(context, loggers.CreateLogger(typeof(FallbackEndpoints)), StatusCodes.Status404NotFound, "no such address"))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
}
