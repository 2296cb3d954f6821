/*
 * Gives storage tests one object that works the same over SQLite and PostgreSQL, so a test written
 * once runs on each backend. A test takes its names from Backends, passes one to CreateAsync and
 * works through Store, while ExecuteAsync and ScalarAsync open connections of their own to the
 * same database. Disposing it removes the database as well.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Server.Storage;

namespace Server.Tests.Support;

/// <summary>A migrated store on a fresh SQLite file or a fresh PostgreSQL database.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    /// <summary>
    /// CreateAsync sets either this or the database, never both; disposal goes by which one is not
    /// null.
    /// </summary>
    private readonly TempFolder? _folder;
    private readonly Postgres.TempDatabase? _database;

    /// <summary>
    /// Makes a new, unopened connection per call; the method that asked for it opens and disposes
    /// it.
    /// </summary>
    private readonly Func<DbConnection> _connect;

    private StoreUnderTest(SqlStudioStore store, Func<SqlStudioStore> another, Func<DbConnection> connect, TempFolder? folder, Postgres.TempDatabase? database)
    {
        Store = store;
        Another = another;
        _connect = connect;
        _folder = folder;
        _database = database;
    }

    /// <summary>Runs statements on the database behind the store's back, as an operator or an old version would.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using var connection = _connect();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first value of <paramref name="sql"/>, read behind the store's back.</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        // The result is null when the query yields no row, but DBNull when the first value is an
        // SQL NULL.
        await using var connection = _connect();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    public SqlStudioStore Store { get; }

    /// <summary>A second store object on the same database, as another server process would have.</summary>
    public Func<SqlStudioStore> Another { get; }

    public static TheoryData<string> Backends()
    {
        var backends = new TheoryData<string> { "sqlite" };
        // Under CI the case is added even without a connection string, so that CreateDatabaseAsync
        // throws and the gap shows as a failure.
        if (Postgres.Included)
            backends.Add("postgres");
        return backends;
    }

    /// <summary>
    /// Any name but "sqlite" means PostgreSQL. With migrate false the schema is left as it is, for
    /// tests that prepare the database before migrating.
    /// </summary>
    public static async Task<StoreUnderTest> CreateAsync(string backend, bool migrate = true)
    {
        StoreUnderTest result;
        if (backend == "sqlite")
        {
            var folder = new TempFolder();
            var path = Path.Combine(folder.Path, SqliteStudioStore.FileName);
            result = new StoreUnderTest(new SqliteStudioStore(path), () => new SqliteStudioStore(path),
                () => new SqliteConnection($"Data Source={path}"), folder, null);
        }
        else
        {
            var database = await Postgres.CreateDatabaseAsync();
            result = new StoreUnderTest(new PostgresStudioStore(database.ConnectionString),
                () => new PostgresStudioStore(database.ConnectionString), () => new NpgsqlConnection(database.ConnectionString), null, database);
        }
        if (migrate)
            await result.Store.MigrateAsync(CancellationToken.None);
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes first, while its database still exists. Stores made through Another are
        // not tracked here and belong to the caller.
        if (Store is IAsyncDisposable disposable)
            await disposable.DisposeAsync();
        if (_database is not null)
            await _database.DisposeAsync();
        _folder?.Dispose();
    }
}
