/*
 * Answers house-ad list requests and serves the pictures those ads use, both through
 * HouseAdCatalog. ListAsync reads a size-limited body, parses it, checks the package name and only
 * then asks the catalog. Picture checks the name, resolves it to a path and streams the file.
 * Every rejection goes through Refusal with a status and a reason.
 */
using System.Text.Json;
using OxBasic.Wire;
using Server.Content;
using Server.Hosting;
using Server.Protocol;

namespace Server.Endpoints;

/// <summary>The house-ad service: the list request in plain JSON (no key head, no substitution) and the pictures.</summary>
public static class HouseAdEndpoints
{
    public static void MapHouseAds(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServerPaths.HouseAdList, ListAsync).RequireRateLimiting(RateLimitPolicies.PerAddress);
        app.MapGet(ServerPaths.HouseAdImages + "{name}", Picture).RequireRateLimiting(RateLimitPolicies.PerAddress);
    }

    private static async Task<IResult> ListAsync(HttpContext context, HouseAdCatalog catalog, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(HouseAdEndpoints));
        // A null body means refusal, and status and reason are then filled in. An empty body
        // arrives as an empty array instead and fails in the JSON parse below as a 400.
        var (body, status, reason) = await BodyReader.ReadAsync(context.Request, context.RequestAborted);
        if (body is null)
            return Refusal.Refuse(context, logger, status, reason!);
        RequestAdvertParams? request;
        try
        {
            request = JsonSerializer.Deserialize<RequestAdvertParams>(body, StrictJson.Options);
        }
        catch (JsonException e)
        {
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, JsonFault.Describe(e));
        }
        // The JSON literal null deserialises to a null request without an exception, so the ?.
        // covers it along with an absent name.
        if (request?.PackageName is null)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "PackageName is missing");
        if (!HouseAdCatalog.PackageName().IsMatch(request.PackageName))
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "PackageName is not a package name");

        var list = await catalog.ListAsync(request.PackageName, context.RequestAborted);
        // Null stands for a list that could not be read, so the client gets a 503 with a retry
        // delay.
        if (list is null)
            return Refusal.Refuse(context, logger, StatusCodes.Status503ServiceUnavailable, "the house-ad list cannot be read", StorageGuard.RetryAfter);
        return Results.Bytes(JsonSerializer.SerializeToUtf8Bytes(list, WireJson.Options), "application/json; charset=utf-8");
    }

    private static IResult Picture(string name, HttpContext context, HouseAdCatalog catalog, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(HouseAdEndpoints));
        // The name is matched before PicturePath sees it, so only text of the expected shape
        // becomes a path.
        if (!HouseAdCatalog.PictureName().IsMatch(name))
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "not a picture name");
        var path = catalog.PicturePath(name);
        // Checked here because the file result opens the path only when it executes, after this
        // method has returned and can no longer choose a refusal.
        if (!File.Exists(path))
            return Refusal.Refuse(context, logger, StatusCodes.Status404NotFound, "no such picture");
        return TypedResults.PhysicalFile(path, "image/png");
    }
}
