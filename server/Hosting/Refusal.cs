using Microsoft.AspNetCore.Http;

namespace Server.Hosting;

/// <summary>
/// The one way bad input is answered: a 4xx problem description and one warning line that names the request
/// (escaped, so hostile paths cannot forge log lines) but never a machine id.
/// </summary>
public static class Refusal
{
    public static IResult Refuse(HttpContext context, ILogger logger, int status, string reason)
    {
        logger.LogWarning("Refused {Method} {Path} from {Address}: {Status} {Reason}",
            context.Request.Method, context.Request.Path.ToUriComponent(), context.Connection.RemoteIpAddress, status, reason);
        return Results.Problem(statusCode: status, detail: reason);
    }
}
