using System.Data.Common;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Dashboard.Storage;

/// <summary>The dashboard's tables in the server's SQLite file.</summary>
public sealed class SqliteDashboardStore : SqlDashboardStore
{
    private static readonly (int, string)[] Steps =
    [
        (1,
            "CREATE TABLE staff (name TEXT NOT NULL PRIMARY KEY, salt BLOB NOT NULL, hash BLOB NOT NULL, " +
            "iterations INTEGER NOT NULL, updated_at INTEGER NOT NULL);" +
            "CREATE TABLE staff_sessions (token_hash TEXT NOT NULL PRIMARY KEY, admin TEXT NOT NULL, form_token TEXT NOT NULL, " +
            "created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL);" +
            "CREATE TABLE staff_audit (id INTEGER PRIMARY KEY AUTOINCREMENT, at INTEGER NOT NULL, admin TEXT NOT NULL, " +
            "action TEXT NOT NULL, target TEXT NOT NULL, detail TEXT);" +
            "CREATE INDEX staff_audit_at ON staff_audit (at);" +
            "CREATE TABLE ad_config_versions (id INTEGER PRIMARY KEY AUTOINCREMENT, document TEXT NOT NULL, " +
            "saved_at INTEGER NOT NULL, admin TEXT NOT NULL, body TEXT NOT NULL);" +
            "CREATE INDEX ad_config_versions_document ON ad_config_versions (document, id);" +
            HiddenDevicesSchema.Sqlite + ";"),
    ];

    private readonly string _connectionString;
    private readonly SqliteWriteGate _writeGate;

    /// <param name="writeGate">The gate of every store that writes this file; a gate of its own when null.</param>
    public SqliteDashboardStore(string databasePath, SqliteWriteGate? writeGate = null)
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
        await using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        await pragmas.ExecuteNonQueryAsync(ct);
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => await _writeGate.EnterAsync(ct);

    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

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
