using OxBasic.Wire.AppEvents;
using Server.AppEvents;
using Server.Hosting;

namespace Server.Endpoints;

/// <summary>App events: clients upload batches, the studio reads the level funnel.</summary>
public static class AppEventEndpoints
{
    /// <summary>Where the level funnel is read.</summary>
    public const string LevelStatsPath = "/stats/levels";

    public static void MapAppEvents(this IEndpointRouteBuilder app)
    {
        app.MapPost("/" + AppEventLimits.EventsPath, (HttpContext context, AppEventsHandler handler) => handler.ReceiveAsync(context))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
        app.MapGet(LevelStatsPath, (HttpContext context, AppEventsHandler handler) => handler.LevelsAsync(context))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
    }
}
