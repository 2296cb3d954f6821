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
        // A body past the limit (or of unknown length) that is refused before it is read cannot be drained, so
        // the connection will close after this answer; saying so keeps the client from sending its next
        // request into it.
        var length = context.Request.ContentLength;
        if (status == StatusCodes.Status413PayloadTooLarge || length > BodyReader.Limit
            || (length is null && context.Request.Headers.TransferEncoding.Count > 0))
            context.Response.Headers.Connection = "close";
        return Results.Problem(statusCode: status, detail: reason);
    }
}
