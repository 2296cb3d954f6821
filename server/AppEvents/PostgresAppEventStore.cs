using System.Data;
using System.Data.Common;
using Npgsql;

namespace Server.AppEvents;

/// <summary>The app events in the server's PostgreSQL database.</summary>
public sealed class PostgresAppEventStore : SqlAppEventStore, IAsyncDisposable
{
    // Any fixed number, different from the statistics store's: every server process takes it while it migrates.
    private const long MigrationLockId = 0x5350_4442_0002;

    private static readonly (int, string)[] Steps =
    [
        (1,
            "CREATE TABLE app_events (id text COLLATE \"C\" NOT NULL PRIMARY KEY, kind text NOT NULL, name text COLLATE \"C\" NOT NULL, " +
            "logged_at bigint NOT NULL, received_at bigint NOT NULL, session text NOT NULL, device text NOT NULL, " +
            "value_to_sum double precision, amount double precision, currency text, parameters text, level integer);" +
            "CREATE INDEX app_events_level ON app_events (level, name) WHERE level IS NOT NULL;" +
            "CREATE INDEX app_events_name ON app_events (name, logged_at);"),
        (20, LevelRollup.Migration),
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresAppEventStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.Options is null || !builder.Options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.Options = ((builder.Options ?? "") + " -c jit=off").Trim();
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    protected override IReadOnlyList<(int Version, string Sql)> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@id)";
        var id = command.CreateParameter();
        id.ParameterName = "id";
        id.Value = MigrationLockId;
        command.Parameters.Add(id);
        await command.ExecuteScalarAsync(ct);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
