using System.Data;
using System.Data.Common;
using System.Net.Sockets;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// A PostgreSQL database: one connection pool per process, with JIT compilation off (it turns the
/// sub-millisecond rank queries into multi-millisecond ones). After a restart of the database every pooled
/// connection is dead; the first call that meets one empties the pool and runs once more on a new
/// connection, so the first request after the database returns succeeds. Every write of the stores is safe
/// to run twice (it keeps a best, or sets a value), so the retry cannot count anything twice.
/// </summary>
public sealed class PostgresDatabase : SqlDatabase
{
    // Any fixed number: every server process takes the same advisory lock while it migrates.
    private const long MigrationLockId = 0x5350_4442_0001;

    private readonly NpgsqlDataSource _dataSource;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.Options is null || !builder.Options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.Options = ((builder.Options ?? "") + " -c jit=off").Trim();
        // The same few statements run all the time: prepared on each connection they skip parsing and
        // planning (a third of a rank query's time at ten million rows).
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 32;
        // No store keeps session state (no temporary tables, session locks, settings or notifications), so a
        // connection going back to the pool needs no reset: it would run five statements before the next use.
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("NoResetOnClose", StringComparison.OrdinalIgnoreCase))
            builder.NoResetOnClose = true;
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    public override Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        RetriedAsync(IsolationLevel.ReadCommitted, work, ct);

    // Reads run without a transaction of their own: each statement sees the state of its moment, which saves
    // the BEGIN and COMMIT of every ranking request. A ranking's count is one statement, so the rank it gives is
    // exact for the best read just before it (which only the device itself can change).
    public override Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        RetriedAsync(null, work, ct);

    /// <summary>
    /// Runs work of one statement, which is atomic by itself, without BEGIN and COMMIT: one round trip. The
    /// statement commits before the call completes.
    /// </summary>
    public Task<T> OneStatementAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        RetriedAsync(null, work, ct);

    private async Task<T> RetriedAsync<T>(IsolationLevel? isolation, Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        try
        {
            return await InTransactionAsync(isolation, work, ct);
        }
        catch (Exception e) when (IsLostConnection(e) && !ct.IsCancellationRequested)
        {
            _dataSource.Clear();
            return await InTransactionAsync(isolation, work, ct);
        }
    }

    private async Task<T> InTransactionAsync<T>(IsolationLevel? isolation, Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        if (isolation is null)
        {
            await using var statements = new SqlScope(connection, null, null);
            return await work(statements, ct);
        }
        await using var tx = await connection.BeginTransactionAsync(isolation.Value, ct);
        await using var scope = new SqlScope(connection, tx, null);
        var result = await work(scope, ct);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>A pooled connection the server has closed: its socket is gone, or the server said it shut down.</summary>
    private static bool IsLostConnection(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("57P", StringComparison.Ordinal) || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException n => n.InnerException is IOException or SocketException || n.IsTransient,
        _ => false,
    };

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken ct)
    {
        var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        await using var scope = new SqlScope(connection, tx, null);
        await scope.ScalarAsync("SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));
        return tx;
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
