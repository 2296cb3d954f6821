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
        if (request.ContentLength > limit)
            return TooLarge(limit);
        try
        {
            if (request.ContentLength is { } length)
                return await ReadKnownLengthAsync(request, (int)length, ct);
            using var buffer = new MemoryStream();
            var chunk = new byte[Math.Min(limit + 1, 16 * 1024)];
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0)
                {
                    request.HttpContext.Items[ReadToEnd] = true;
                    return (buffer.ToArray(), 0, null);
                }
                if (buffer.Length + read > limit)
                    return TooLarge(limit);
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

    private static (byte[]? Body, int Status, string? Reason) TooLarge(int limit) =>
        (null, StatusCodes.Status413PayloadTooLarge, $"body is larger than {limit} bytes");

    // A body of a stated length is read straight into an array of that size: no growing buffer, no copy.
    private static async Task<(byte[]? Body, int Status, string? Reason)> ReadKnownLengthAsync(HttpRequest request, int length, CancellationToken ct)
    {
        var body = new byte[length];
        for (int filled = 0; filled < length;)
        {
            var read = await request.Body.ReadAsync(body.AsMemory(filled), ct);
            if (read == 0)
                return (null, StatusCodes.Status400BadRequest, "body was cut off");
            filled += read;
        }
        // The stated length is the whole body, so the next read ends it.
        if (await request.Body.ReadAsync(new byte[1], ct) != 0)
            return (null, StatusCodes.Status400BadRequest, "body is longer than its stated length");
        request.HttpContext.Items[ReadToEnd] = true;
        return (body, 0, null);
    }
}
