/*
 * Routes each statistics POST to StatisticsHandler, passing the last path segment on as the
 * message key, unchecked here, under the per-address limit.
 */
using OxBasic.Wire;
using Server.Hosting;
using Server.Statistics;

namespace Server.Endpoints;

/// <summary>The statistics protocol: one POST address per message key.</summary>
public static class StatisticsEndpoints
{
    public static void MapStatistics(this IEndpointRouteBuilder app) =>
        app.MapPost(MessageKeys.StatisticsPath + "{key}",
                (string key, HttpContext context, StatisticsHandler handler) => handler.HandleAsync(context, key))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
}
