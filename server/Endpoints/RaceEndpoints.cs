using OxBasic.Wire.Races;
using Server.Hosting;
using Server.Races;

namespace Server.Endpoints;

/// <summary>Verified races: devices submit tapes, and read the per-level time boards and the verified gold board.</summary>
public static class RaceEndpoints
{
    public static void MapRaces(this IEndpointRouteBuilder app)
    {
        app.MapPost(RacePaths.Submit, (HttpContext context, RaceHandler handler) => handler.SubmitAsync(context))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
        app.MapGet(RacePaths.Times, (HttpContext context, RaceHandler handler) => handler.TimesAsync(context))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
        app.MapGet(RacePaths.Gold, (HttpContext context, RaceHandler handler) => handler.GoldAsync(context))
            .RequireRateLimiting(RateLimitPolicies.PerAddress);
    }
}
