using System.Threading.Channels;

namespace Server.Storage;

/// <summary>
/// Gathers the submits that arrive while others are being stored and stores each gathering in one
/// transaction (one call of the batch function, one round trip), so that one log flush on the database pays for all of them;
/// a submit that arrives alone goes at once. A few gatherings run side by side. Every caller hears of its
/// submit only once the transaction holding it has committed, and of the error if it did not.
/// </summary>
public sealed class SubmitBatcher : IAsyncDisposable
{
    /// <summary>Most submits in one transaction, so that no transaction holds its locks for long.</summary>
    public const int MaxBatch = 128;

    /// <summary>Gatherings stored at once by one process.</summary>
    public const int Writers = 4;

    private const string BatchCall = "SELECT studio_submit_batch(@kinds, @types, @machines, @scores, @ats, @nicks)";

    private readonly PostgresDatabase _database;
    private readonly Channel<PendingSubmit> _queue = Channel.CreateUnbounded<PendingSubmit>();
    private readonly Task[] _writers;

    public SubmitBatcher(PostgresDatabase database)
    {
        _database = database;
        _writers = Enumerable.Range(0, Writers).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Queues one submit; completes once it is committed.</summary>
    public Task SubmitAsync(int kind, int rankType, string machine, float score, string? nickName, long reachedAt, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new PendingSubmit(kind, rankType, machine, score, nickName, reachedAt);
        if (!_queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SubmitBatcher));
        return pending.Done.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingSubmit>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
                batch.Add(pending);
            if (batch.Count == 0)
                continue;
            try
            {
                await _database.OneStatementAsync(async (write, token) => await write.ScalarAsync(BatchCall, token,
                    ("kinds", batch.Select(p => p.Kind).ToArray()), ("types", batch.Select(p => p.RankType).ToArray()),
                    ("machines", batch.Select(p => p.Machine).ToArray()), ("scores", batch.Select(p => p.Score).ToArray()),
                    ("ats", batch.Select(p => p.ReachedAt).ToArray()), ("nicks", batch.Select(p => p.NickName).ToArray())), CancellationToken.None);
                foreach (var pending in batch)
                    pending.Done.TrySetResult();
            }
            catch (Exception e)
            {
                foreach (var pending in batch)
                    pending.Done.TrySetException(e);
            }
            batch.Clear();
        }
    }

    /// <summary>Stores what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }

    private sealed record PendingSubmit(int Kind, int RankType, string Machine, float Score, string? NickName, long ReachedAt)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
