using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// One database the stores share: how its connections open, how reads and writes run in transactions, and
/// the one migration runner. A process opens one per database, so both stores of a SQLite file write through
/// its one writer and both stores of a PostgreSQL database share one connection pool.
/// </summary>
public abstract class SqlDatabase : IAsyncDisposable
{
    /// <summary>A new open connection outside any transaction.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in a write transaction and completes once it is committed.</summary>
    public abstract Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in a transaction whose reads see one state of the database.</summary>
    public abstract Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct);

    /// <summary>Completes when the database answers a trivial query; throws its error otherwise.</summary>
    public Task PingAsync(CancellationToken ct) => ReadAsync(async (read, token) => await read.ScalarAsync("SELECT 1", token), ct);

    /// <summary>
    /// Brings one schema track (its own version table) up to its last step, in one transaction that holds off
    /// other migrators of the same database, so processes starting at once migrate it once.
    /// </summary>
    public async Task MigrateAsync(string versionTable, IReadOnlyList<Migration> steps, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await PrepareAsync(connection, ct);
        await using var tx = await BeginMigrationAsync(connection, ct);
        await using var scope = new SqlScope(connection, tx, null);
        await scope.ExecuteAsync($"CREATE TABLE IF NOT EXISTS {versionTable} (version INTEGER NOT NULL)", ct);
        // Each step that is not recorded runs, not only those above the highest: steps are numbered in ranges
        // by the work that added them, so a lower number can arrive after a higher one has run.
        var applied = new HashSet<int>();
        await using (var reader = await scope.ReaderAsync($"SELECT version FROM {versionTable}", ct))
            while (await reader.ReadAsync(ct))
                applied.Add(Convert.ToInt32(reader.GetValue(0)));
        foreach (var migration in steps.Where(m => !applied.Contains(m.Version)).OrderBy(m => m.Version))
        {
            await scope.ExecuteAsync(migration.Sql, ct);
            if (migration.Then is not null)
                await migration.Then(connection, tx, ct);
            await scope.ExecuteAsync($"INSERT INTO {versionTable} (version) VALUES (@version)", ct, ("version", migration.Version));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>The highest version applied on a schema track.</summary>
    public async Task<int> SchemaVersionAsync(string versionTable, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var scope = new SqlScope(connection, null, null);
        return Convert.ToInt32(await scope.ScalarAsync($"SELECT COALESCE(MAX(version), 0) FROM {versionTable}", ct));
    }

    /// <summary>Work outside any transaction before migrating (SQLite's journal mode).</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>A write transaction that holds off every other migrator until it ends.</summary>
    protected abstract Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken ct);

    public abstract ValueTask DisposeAsync();
}
