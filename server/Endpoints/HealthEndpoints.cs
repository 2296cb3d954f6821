using OxBasic.Wire;

namespace Server.Endpoints;

/// <summary>A liveness probe: answers without touching storage, and is not rate limited.</summary>
public static class HealthEndpoints
{
    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapGet(ServerPaths.Health, () => Results.Text("{\"status\":\"ok\"}", "application/json"));
}
