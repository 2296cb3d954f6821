using Microsoft.AspNetCore.Http;

namespace Server.Hosting;

/// <summary>Reads a whole request body, refusing any that grows past a limit before it is buffered.</summary>
public static class BodyReader
{
    /// <summary>Largest body the protocol endpoints accept.</summary>
    public const int Limit = 16 * 1024;

    /// <summary>The request item that says the body was read to its end, so the connection can serve the next request.</summary>
    public static readonly object ReadToEnd = new();

    /// <summary>Whether the request has a body that nobody has read to its end.</summary>
    public static bool LeftUnread(HttpContext context)
    {
        if (context.Items.ContainsKey(ReadToEnd))
            return false;
        var request = context.Request;
        return request.ContentLength > 0 || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0);
    }

    /// <summary>The body within <see cref="Limit"/>, or the status and reason to refuse it with.</summary>
    public static Task<(byte[]? Body, int Status, string? Reason)> ReadAsync(HttpRequest request, CancellationToken ct) =>
        ReadAsync(request, Limit, ct);

    /// <summary>The body within <paramref name="limit"/> bytes, or the status and reason to refuse it with.</summary>
    public static async Task<(byte[]? Body, int Status, string? Reason)> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        var tooLarge = (default(byte[]), StatusCodes.Status413PayloadTooLarge, $"body is larger than {limit} bytes");
        if (request.ContentLength > limit)
            return tooLarge;
        using var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(limit + 1, 16 * 1024)];
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0)
                {
                    request.HttpContext.Items[ReadToEnd] = true;
                    return (buffer.ToArray(), 0, null);
                }
                if (buffer.Length + read > limit)
                    return tooLarge;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode, "body could not be read");
        }
        catch (IOException)
        {
            return (null, StatusCodes.Status400BadRequest, "body was cut off");
        }
    }
}
