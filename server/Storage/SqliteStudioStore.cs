using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The default store: one SQLite file in the data folder, in WAL mode.</summary>
public sealed class SqliteStudioStore : SqlStudioStore
{
    public const string FileName = "studio.db";

    /// <summary>Most read connections kept open while idle; more may be open while a burst lasts.</summary>
    public const int MaxIdleReaders = 32;

    /// <summary>
    /// How much of the file readers map into memory. Every commit empties the other connections' page caches,
    /// so under steady writes each read would fetch its pages again with a system call per page.
    /// </summary>
    public const long MapBytes = 256L * 1024 * 1024;

    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE players (kind INTEGER NOT NULL, machine TEXT NOT NULL, nickname TEXT, " +
            "country INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (kind, machine));" +
            "CREATE TABLE bests (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, machine TEXT NOT NULL, " +
            "score REAL NOT NULL, reached_at INTEGER NOT NULL, PRIMARY KEY (kind, rank_type, machine));" +
            "CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine);"),
        BucketCounts,
        new(20, Server.Dashboard.Storage.HiddenDevicesSchema.Sqlite),
    ];

    private readonly string _connectionString;
    private readonly SqliteWriter _writer;

    // Read connections kept open with their prepared commands; readers run side by side in WAL mode, apart
    // from the writer's connection.
    private readonly ConcurrentBag<SqliteReadSession> _idleReaders = [];
    private int _idleCount;
    private bool _disposed;

    // The gate this process's writers to the file share: the writer takes it for each commit, and so does
    // the app-event store that writes the same file.
    private readonly SqliteWriteGate _writeGate;

    /// <param name="writeGate">The gate of every store that writes this file; a store of its own when null.</param>
    public SqliteStudioStore(string databasePath, SqliteWriteGate? writeGate = null)
    {
        _writeGate = writeGate ?? new SqliteWriteGate();
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteWriter(_connectionString, _writeGate);
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    // Only migrations open a write transaction of their own; every other write goes through the writer.
    protected override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
    {
        await ExecuteAsync(connection, null, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000", ct);
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    // SQLite has one writer at a time: this process's writes share the writer's connection and commits
    // instead of meeting the lock inside SQLite, whose retries sleep in coarse steps. Other processes on the
    // file still wait in busy_timeout.
    protected override Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        _writer.WriteAsync(work, ct);

    protected override async Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        if (_idleReaders.TryTake(out var session))
            Interlocked.Decrement(ref _idleCount);
        else
            session = await OpenReaderAsync(ct);
        T result;
        try
        {
            using var tx = session.Connection.BeginTransaction(deferred: true);
            await using var scope = new SqlScope(session.Connection, tx, session.Prepared);
            result = await work(scope, ct);
            tx.Commit();
        }
        catch
        {
            session.Dispose();
            throw;
        }
        Keep(session);
        return result;
    }

    private async Task<SqliteReadSession> OpenReaderAsync(CancellationToken ct)
    {
        var connection = (SqliteConnection)await OpenAsync(ct);
        await ExecuteAsync(connection, null, $"PRAGMA mmap_size = {MapBytes}", ct);
        return new SqliteReadSession(connection);
    }

    private void Keep(SqliteReadSession session)
    {
        if (!Volatile.Read(ref _disposed))
        {
            if (Interlocked.Increment(ref _idleCount) <= MaxIdleReaders)
            {
                _idleReaders.Add(session);
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        session.Dispose();
    }

    public override async ValueTask DisposeAsync()
    {
        Volatile.Write(ref _disposed, true);
        await _writer.DisposeAsync();
        while (_idleReaders.TryTake(out var session))
            session.Dispose();
    }

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    // BEGIN IMMEDIATE already holds the database's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    protected override Task PrepareAsync(DbConnection connection, CancellationToken ct) =>
        ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;", ct);
}
