/*
 * Serves ad configuration JSON straight from disk. MapAdConfig registers the rate-limited route,
 * and ServeAsync checks the three route values before DataFolder turns them into a path. The file
 * is read anew on each request, so an edited document is served without a restart.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Server.Content;
using Server.Hosting;

namespace Server.Endpoints;

/// <summary>The ad configuration documents, served as the operator left them in the data folder.</summary>
public static partial class AdConfigEndpoints
{
    /// <summary>
    /// \z matches only at the very end, where $ would also accept a trailing newline. Letters and
    /// digits alone keep dots and separators out of the path.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9]{1,32}\\z")]
    private static partial Regex OsName();

    public static void MapAdConfig(this IEndpointRouteBuilder app) =>
        app.MapGet("/Config/{kind}/{platform}/ADRuleCfg_{os}.json", ServeAsync).RequireRateLimiting(RateLimitPolicies.PerAddress);

    private static async Task<IResult> ServeAsync(string kind, string platform, string os, HttpContext context,
        DataFolder folder, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger(typeof(AdConfigEndpoints));
        if (!TryParseNumber(kind, out var k) || !TryParseNumber(platform, out var p) || !OsName().IsMatch(os))
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "kind and platform must be numbers and the system a plain name");
        var path = folder.AdConfigPath(k, p, os);
        byte[] document;
        try
        {
            document = await File.ReadAllBytesAsync(path, context.RequestAborted);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Refusal.Refuse(context, logger, StatusCodes.Status404NotFound, "no ad configuration for this kind, platform and system");
        }
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Bytes(document, "application/json; charset=utf-8");
    }

    /// <summary>
    /// NumberStyles.None takes bare digits, so "+1" and " 1" fail. The length cap counts leading
    /// zeros: "000000001" passes as 1, "0000000001" does not.
    /// </summary>
    private static bool TryParseNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text.Length <= 9;
}
