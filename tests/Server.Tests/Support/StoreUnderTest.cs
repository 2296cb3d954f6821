using Server.Storage;

namespace Server.Tests.Support;

/// <summary>A migrated store on a fresh SQLite file or a fresh PostgreSQL database.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    private readonly TempFolder? _folder;
    private readonly Postgres.TempDatabase? _database;

    private StoreUnderTest(SqlStudioStore store, Func<SqlStudioStore> another, TempFolder? folder, Postgres.TempDatabase? database)
    {
        Store = store;
        Another = another;
        _folder = folder;
        _database = database;
    }

    public SqlStudioStore Store { get; }

    /// <summary>A second store object on the same database, as another server process would have.</summary>
    public Func<SqlStudioStore> Another { get; }

    public static TheoryData<string> Backends()
    {
        var backends = new TheoryData<string> { "sqlite" };
        if (Postgres.Included)
            backends.Add("postgres");
        return backends;
    }

    public static async Task<StoreUnderTest> CreateAsync(string backend, bool migrate = true)
    {
        StoreUnderTest result;
        if (backend == "sqlite")
        {
            var folder = new TempFolder();
            var path = Path.Combine(folder.Path, SqliteStudioStore.FileName);
            result = new StoreUnderTest(new SqliteStudioStore(path), () => new SqliteStudioStore(path), folder, null);
        }
        else
        {
            var database = await Postgres.CreateDatabaseAsync();
            result = new StoreUnderTest(new PostgresStudioStore(database.ConnectionString),
                () => new PostgresStudioStore(database.ConnectionString), null, database);
        }
        if (migrate)
            await result.Store.MigrateAsync(CancellationToken.None);
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        if (Store is IAsyncDisposable disposable)
            await disposable.DisposeAsync();
        if (_database is not null)
            await _database.DisposeAsync();
        _folder?.Dispose();
    }
}
