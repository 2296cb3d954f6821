using OxBasic.Wire;
using Server.Hosting;

namespace Server.Endpoints;

/// <summary>
/// Liveness and readiness, neither rate limited. /health answers while the process runs and tells the
/// database's last known state without waiting for it; /health/ready answers 503 (with Retry-After) while the
/// database does not answer, so a load balancer sends traffic elsewhere.
/// </summary>
public static class HealthEndpoints
{
    /// <summary>Where the readiness check is.</summary>
    public const string ReadyPath = "/health/ready";

    private const string Live = "{\"status\":\"ok\",\"database\":\"ok\"}";
    private const string LiveWithoutDatabase = "{\"status\":\"ok\",\"database\":\"unavailable\"}";

    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServerPaths.Health, (DatabaseProbe probe) =>
            Results.Text(probe.LastKnownUp ? Live : LiveWithoutDatabase, "application/json"));
        app.MapGet(ReadyPath, async (HttpContext context, DatabaseProbe probe) =>
        {
            if (await probe.CheckAsync())
                return Results.Text("{\"status\":\"ready\"}", "application/json");
            context.Response.Headers.RetryAfter = RetryAfter.Seconds(StorageGuard.RetryAfter);
            return Results.Text("{\"status\":\"unavailable\"}", "application/json", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }
}
