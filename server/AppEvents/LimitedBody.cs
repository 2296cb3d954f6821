namespace Server.AppEvents;

/// <summary>Reads a whole request body, refusing one that grows past a limit before it is buffered.</summary>
public static class LimitedBody
{
    /// <summary>The body, or the status and reason to refuse it with.</summary>
    public static async Task<(byte[]? Body, int Status, string? Reason)> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        var tooLarge = (default(byte[]), StatusCodes.Status413PayloadTooLarge, $"body is larger than {limit} bytes");
        if (request.ContentLength > limit)
            return tooLarge;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0)
                    return (buffer.ToArray(), 0, null);
                if (buffer.Length + read > limit)
                    return tooLarge;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode, "body could not be read: " + e.Message);
        }
        catch (IOException)
        {
            return (null, StatusCodes.Status400BadRequest, "body was cut off");
        }
    }
}
