using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The default store: one SQLite file in the data folder, in WAL mode.</summary>
public sealed class SqliteStudioStore : SqlStudioStore
{
    public const string FileName = "studio.db";

    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE players (kind INTEGER NOT NULL, machine TEXT NOT NULL, nickname TEXT, " +
            "country INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (kind, machine));" +
            "CREATE TABLE bests (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, machine TEXT NOT NULL, " +
            "score REAL NOT NULL, reached_at INTEGER NOT NULL, PRIMARY KEY (kind, rank_type, machine));" +
            "CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine);"),
        BucketCounts,
    ];

    private readonly string _connectionString;

    // Writers of this process queue on the gate; other processes on the file still wait in busy_timeout.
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
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    // In WAL mode NORMAL still never corrupts the file; a power cut may lose the last commits. Both settings
    // belong to the connection, and only writers need them.
    protected override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
    {
        await ExecuteAsync(connection, null, "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000", ct);
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => await _writeGate.EnterAsync(ct);

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    // BEGIN IMMEDIATE already holds the database's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    protected override Task PrepareAsync(DbConnection connection, CancellationToken ct) =>
        ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;", ct);
}
