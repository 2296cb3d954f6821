using System.Data.Common;
using Server.Storage;

namespace Server.Hosting;

/// <summary>
/// Middleware that turns a storage failure on any route into the same answer: 503 with a Retry-After, one
/// warning line, and the readiness probe told at once. The line names the failure by its type and code only:
/// a database's message may quote the values of the statement, which are the sender's.
/// </summary>
public sealed class StorageGuard(RequestDelegate next, DatabaseProbe probe, ILogger<StorageGuard> logger)
{
    /// <summary>How long a client is asked to wait before it tries again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (IsStorageFailure(e) && !context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            probe.ReportFailure();
            context.Response.Clear();
            await Refusal.WriteAsync(context, logger, StatusCodes.Status503ServiceUnavailable,
                $"storage is unavailable ({Describe(e)}); try again later", RetryAfter);
        }
    }

    public static bool IsStorageFailure(Exception e) => e is DbException or TimeoutException || e.InnerException is DbException;

    private static string Describe(Exception e) => e is DbException { SqlState: { Length: > 0 } state }
        ? $"{e.GetType().Name} {state}"
        : e is Microsoft.Data.Sqlite.SqliteException sqlite ? $"{e.GetType().Name} {sqlite.SqliteErrorCode}" : e.GetType().Name;
}
