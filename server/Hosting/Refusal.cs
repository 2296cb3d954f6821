using Microsoft.AspNetCore.Http;

namespace Server.Hosting;

/// <summary>
/// The one way a request is refused, on every route and by the rate limiter and the storage guard alike: a
/// 4xx (or 503) problem description, a Retry-After when waiting helps, and one warning line that names the
/// request (escaped, so hostile paths cannot forge log lines) but never a machine id or a body.
/// </summary>
public static class Refusal
{
    public static IResult Refuse(HttpContext context, ILogger logger, int status, string reason, TimeSpan? retryAfter = null)
    {
        logger.LogWarning("Refused {Method} {Path} from {Address}: {Status} {Reason}",
            context.Request.Method, context.Request.Path.ToUriComponent(), context.Connection.RemoteIpAddress, status, reason);
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = RetryAfter.Seconds(wait);
        // A body that was not read to its end cannot be drained safely (it may be past the limit, or endless),
        // so the connection closes after this answer; saying so keeps the client from sending its next request
        // into it. A body read in full leaves the connection fit for the next request.
        if (BodyReader.LeftUnread(context))
            context.Response.Headers.Connection = "close";
        return Results.Problem(statusCode: status, detail: reason);
    }

    /// <summary>Refuses from middleware, where no endpoint returns a result.</summary>
    public static Task WriteAsync(HttpContext context, ILogger logger, int status, string reason, TimeSpan? retryAfter = null) =>
        Refuse(context, logger, status, reason, retryAfter).ExecuteAsync(context);
}
