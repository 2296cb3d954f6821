using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.AppEvents;

/// <summary>The app events in the server's SQLite file, in WAL mode.</summary>
public sealed class SqliteAppEventStore : SqlAppEventStore
{
    private static readonly (int, string)[] Steps =
    [
        (1,
            "CREATE TABLE app_events (id TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, name TEXT NOT NULL, " +
            "logged_at INTEGER NOT NULL, received_at INTEGER NOT NULL, session TEXT NOT NULL, device TEXT NOT NULL, " +
            "value_to_sum REAL, amount REAL, currency TEXT, parameters TEXT, level INTEGER);" +
            "CREATE INDEX app_events_level ON app_events (level, name) WHERE level IS NOT NULL;" +
            "CREATE INDEX app_events_name ON app_events (name, logged_at);"),
        (20, LevelRollup.Migration),
    ];

    private readonly string _connectionString;
    private readonly SqliteWriteGate _writeGate;

    /// <param name="writeGate">The gate of every store that writes this file; a store of its own when null.</param>
    public SqliteAppEventStore(string databasePath, SqliteWriteGate? writeGate = null)
    {
        _writeGate = writeGate ?? new SqliteWriteGate();
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override IReadOnlyList<(int Version, string Sql)> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        // FULL syncs the log on every commit, so a batch the server has answered survives a power cut.
        await using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        await pragmas.ExecuteNonQueryAsync(ct);
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => await _writeGate.EnterAsync(ct);

    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // BEGIN IMMEDIATE already holds the database's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    protected override async Task PrepareAsync(DbConnection connection, CancellationToken ct)
    {
        await using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        await wal.ExecuteNonQueryAsync(ct);
    }
}
