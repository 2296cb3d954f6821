using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The one writer of a SQLite store. Writes queue here and run on one long-lived connection, as many as are
/// waiting in one transaction, each inside its own savepoint so that a failing write leaves the others intact.
/// The connection syncs the log on every commit (synchronous = FULL), and no caller hears of its write
/// before the commit that holds it has returned, so every acknowledged write survives a crash or a power cut.
/// Grouping the commits pays that sync once for many writes. SQLite's own checkpoints never start the log
/// afresh while some reader is using it, so under steady reads the log would grow without end and every
/// read would search it; once it passes <see cref="LogLimitBytes"/> the writer holds off this process's reads
/// until those in flight end (they are short) and starts it afresh.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    /// <summary>Most writes in one transaction, so that one commit never holds the lock for long.</summary>
    public const int MaxBatch = 128;

    /// <summary>Log size past which the writer restarts the log after its commit.</summary>
    public const long LogLimitBytes = 16L * 1024 * 1024;

    /// <summary>Longest wait for the reads in flight before the log restart is left for a later commit.</summary>
    public static readonly TimeSpan ReadPauseWait = TimeSpan.FromMilliseconds(100);

    private const string Savepoint = "write";

    private readonly string _connectionString;
    private readonly SqliteWriteGate _gate;
    private readonly Channel<SqliteWriteJob> _queue = Channel.CreateUnbounded<SqliteWriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private readonly string _logPath;
    private readonly long _logLimit;
    private readonly SqliteReadPause? _readPause;
    private SqliteConnection? _connection;

    /// <param name="gate">The gate of every writer of the file in this process; held for each commit.</param>
    /// <param name="readPause">Where this process's reads of the file wait while the log is started afresh.</param>
    /// <param name="logLimitBytes">Log size past which the log is started afresh.</param>
    public SqliteWriter(string connectionString, SqliteWriteGate gate, SqliteReadPause? readPause = null, long logLimitBytes = LogLimitBytes)
    {
        _readPause = readPause;
        _connectionString = connectionString;
        _gate = gate;
        _logPath = new SqliteConnectionStringBuilder(connectionString).DataSource + "-wal";
        _logLimit = logLimitBytes;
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
        await RestartLongLogAsync();
    }

    // After the callers have heard of their commit: with this process's reads held off, a TRUNCATE checkpoint
    // copies the log into the file and empties it, so the next commit writes it from its start. It does not
    // wait for readers of other processes: if one is in the log, the next commit tries again.
    private async Task RestartLongLogAsync()
    {
        if (!File.Exists(_logPath) || new FileInfo(_logPath).Length <= _logLimit)
            return;
        try
        {
            var connection = await ConnectionAsync();
            using var turn = await _gate.EnterAsync(CancellationToken.None);
            // Most of the log is copied while the reads go on; the pause covers only the rest and the truncation,
            // which does not wait for readers of other processes.
            Run(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            Run(connection, "PRAGMA busy_timeout = 0");
            try
            {
                if (_readPause is null)
                    Run(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
                else
                    await _readPause.TryRunAloneAsync(() => Run(connection, "PRAGMA wal_checkpoint(TRUNCATE)"), ReadPauseWait);
            }
            finally
            {
                Run(connection, "PRAGMA busy_timeout = 30000");
            }
        }
        catch (SqliteException)
        {
            // Nothing is lost: the data is in the log, and the next commit tries again.
        }
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
