namespace Server.Storage;

/// <summary>
/// Lets the SQLite writer hold off this process's reads for a moment: a log can only be started afresh while
/// no reader uses it, and under steady reads that moment never comes by itself. Reads are short, so the pause
/// lasts about as long as the longest read in flight.
/// </summary>
public sealed class SqliteReadPause
{
    private int _readers;
    private TaskCompletionSource? _paused;

    /// <summary>Waits while a pause lasts, then counts the caller as a reader until <see cref="Leave"/>.</summary>
    public async ValueTask EnterAsync(CancellationToken ct)
    {
        while (true)
        {
            if (Volatile.Read(ref _paused) is { } paused)
            {
                await paused.Task.WaitAsync(ct);
                continue;
            }
            Interlocked.Increment(ref _readers);
            if (Volatile.Read(ref _paused) is null)
                return;
            Interlocked.Decrement(ref _readers);
        }
    }

    public void Leave() => Interlocked.Decrement(ref _readers);

    /// <summary>
    /// Runs <paramref name="work"/> once the reads in flight have ended, with new reads held off until it
    /// returns; gives up (false) if they have not ended within <paramref name="wait"/>, so a long read never
    /// holds the others off for long.
    /// </summary>
    public async Task<bool> TryRunAloneAsync(Action work, TimeSpan wait)
    {
        var paused = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A full fence on both sides: either a reader's count is seen here, or the pause is seen by the reader.
        Interlocked.Exchange(ref _paused, paused);
        try
        {
            var until = Environment.TickCount64 + (long)wait.TotalMilliseconds;
            while (Volatile.Read(ref _readers) > 0)
            {
                if (Environment.TickCount64 > until)
                    return false;
                await Task.Delay(1);
            }
            work();
            return true;
        }
        finally
        {
            Volatile.Write(ref _paused, null);
            paused.SetResult();
        }
    }
}
