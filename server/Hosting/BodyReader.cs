using Microsoft.AspNetCore.Http;

namespace Server.Hosting;

/// <summary>Reads a whole request body, refusing any that grows past a limit before it is buffered.</summary>
public static class BodyReader
{
    /// <summary>Largest body any endpoint accepts.</summary>
    public const int Limit = 16 * 1024;

    /// <summary>The body, or the status and reason to refuse it with.</summary>
    public static async Task<(byte[]? Body, int Status, string? Reason)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > Limit)
            return (null, StatusCodes.Status413PayloadTooLarge, $"body is larger than {Limit} bytes");
        var buffer = new byte[Limit + 1];
        int length = 0;
        try
        {
            while (length < buffer.Length)
            {
                int read = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (read == 0)
                    return (buffer[..length], 0, null);
                length += read;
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
        return (null, StatusCodes.Status413PayloadTooLarge, $"body is larger than {Limit} bytes");
    }
}
