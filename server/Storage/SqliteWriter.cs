using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The one writer of a SQLite store. Writes queue here and run on one long-lived connection, as many as are
/// waiting in one transaction, each inside its own savepoint so that a failing write leaves the others intact.
/// The connection syncs the log on every commit (synchronous = FULL), and no caller hears of its write
/// before the commit that holds it has returned, so every acknowledged write survives a crash or a power cut.
/// Grouping the commits pays that sync once for many writes.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    /// <summary>Most writes in one transaction, so that one commit never holds the lock for long.</summary>
    public const int MaxBatch = 128;

    private const string Savepoint = "write";

    private readonly string _connectionString;
    private readonly SqliteWriteGate _gate;
    private readonly Channel<SqliteWriteJob> _queue = Channel.CreateUnbounded<SqliteWriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;

    /// <param name="gate">The gate of every writer of the file in this process; held for each commit.</param>
    public SqliteWriter(string connectionString, SqliteWriteGate gate)
    {
        _connectionString = connectionString;
        _gate = gate;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Queues <paramref name="work"/> and completes once it is committed.</summary>
    public Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var job = new SqliteWriteJobOf<T>(work, ct);
        if (!_queue.Writer.TryWrite(job))
            throw new ObjectDisposedException(nameof(SqliteWriter));
        return job.Done;
    }

    private async Task RunAsync()
    {
        var batch = new List<SqliteWriteJob>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var job))
                batch.Add(job);
            await CommitAsync(batch);
            batch.Clear();
        }
        Close();
    }

    private void Close()
    {
        foreach (var command in _prepared.Values)
            command.Dispose();
        _prepared.Clear();
        _connection?.Dispose();
        _connection = null;
    }

    private async Task CommitAsync(List<SqliteWriteJob> batch)
    {
        try
        {
            var connection = await ConnectionAsync();
            using var turn = await _gate.EnterAsync(CancellationToken.None);
            using var tx = connection.BeginTransaction(deferred: false);
            var write = new SqlScope(connection, tx, _prepared);
            foreach (var job in batch)
            {
                if (job.CancellationToken.IsCancellationRequested)
                {
                    job.Cancel();
                    continue;
                }
                tx.Save(Savepoint);
                try
                {
                    await job.RunAsync(write);
                }
                catch (Exception e)
                {
                    tx.Rollback(Savepoint);
                    job.Fail(e);
                }
                tx.Release(Savepoint);
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // Nothing of this batch is stored: every caller still waiting hears why. The connection may be
            // unusable, so the next batch opens a new one.
            foreach (var job in batch)
                job.Fail(e);
            Close();
            return;
        }
        foreach (var job in batch)
            job.Succeed();
    }

    private async Task<SqliteConnection> ConnectionAsync()
    {
        if (_connection is not null)
            return _connection;
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using (var pragmas = connection.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000";
            await pragmas.ExecuteNonQueryAsync();
        }
        _connection = connection;
        return connection;
    }

    /// <summary>Lets the queued writes finish, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }
}
