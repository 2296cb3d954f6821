using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Races;

/// <summary>The race store in a SQLite file of its own beside the studio's, in WAL mode, one writer at a time.</summary>
public sealed class SqliteRaceStore : SqlRaceStore
{
    public const string FileName = "races.db";

    private static readonly (int, string)[] Steps =
    [
        (30,
            "CREATE TABLE race_tapes (tape_hash TEXT PRIMARY KEY, device TEXT NOT NULL, level INTEGER NOT NULL, won INTEGER NOT NULL, " +
            "gold INTEGER NOT NULL, race_seconds REAL NOT NULL, game_seconds REAL NOT NULL, received_at INTEGER NOT NULL);" +
            "CREATE TABLE race_bests (level INTEGER NOT NULL, device TEXT NOT NULL, seconds REAL NOT NULL, reached_at INTEGER NOT NULL, " +
            "PRIMARY KEY (level, device));" +
            "CREATE INDEX race_bests_order ON race_bests (level, seconds, reached_at, device);" +
            "CREATE TABLE race_devices (device TEXT PRIMARY KEY, first_at INTEGER NOT NULL, game_seconds REAL NOT NULL, " +
            "gold INTEGER NOT NULL, gold_at INTEGER NOT NULL);" +
            "CREATE INDEX race_gold_order ON race_devices (gold, gold_at, device);" +
            "CREATE TABLE race_refusals (id INTEGER PRIMARY KEY AUTOINCREMENT, device TEXT NOT NULL, level INTEGER NOT NULL, " +
            "code TEXT NOT NULL, reason TEXT NOT NULL, received_at INTEGER NOT NULL);"),
    ];

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteRaceStore(string databasePath)
    {
        // The file holds device ids: readable by its owner only, as the studio's own file.
        Storage.SqliteDatabase.KeepOwnerOnly(databasePath);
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
        await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL; PRAGMA busy_timeout = 30000", ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            await ExecuteAsync(connection, null, "PRAGMA synchronous = FULL", ct);
            await using var tx = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            var result = await work(connection, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        finally
        {
            _writer.Release();
        }
    }

    // BEGIN IMMEDIATE already holds the database's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
