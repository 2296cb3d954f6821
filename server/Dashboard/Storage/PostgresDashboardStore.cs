using System.Data;
using System.Data.Common;
using Npgsql;

namespace Server.Dashboard.Storage;

/// <summary>The dashboard's tables in the server's PostgreSQL database.</summary>
public sealed class PostgresDashboardStore : SqlDashboardStore, IAsyncDisposable
{
    // Any fixed number, different from the other stores': every server process takes it while it migrates.
    private const long MigrationLockId = 0x5350_4442_0003;

    private static readonly (int, string)[] Steps =
    [
        (1,
            "CREATE TABLE staff (name text NOT NULL PRIMARY KEY, salt bytea NOT NULL, hash bytea NOT NULL, " +
            "iterations integer NOT NULL, updated_at bigint NOT NULL);" +
            "CREATE TABLE staff_sessions (token_hash text NOT NULL PRIMARY KEY, admin text NOT NULL, form_token text NOT NULL, " +
            "created_at bigint NOT NULL, expires_at bigint NOT NULL);" +
            "CREATE TABLE staff_audit (id bigserial PRIMARY KEY, at bigint NOT NULL, admin text NOT NULL, " +
            "action text NOT NULL, target text NOT NULL, detail text);" +
            "CREATE INDEX staff_audit_at ON staff_audit (at);" +
            "CREATE TABLE ad_config_versions (id bigserial PRIMARY KEY, document text NOT NULL, " +
            "saved_at bigint NOT NULL, admin text NOT NULL, body text NOT NULL);" +
            "CREATE INDEX ad_config_versions_document ON ad_config_versions (document, id);" +
            HiddenDevicesSchema.Postgres + ";"),
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresDashboardStore(string connectionString)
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

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = Server.Storage.SqlCommands.Create(connection, transaction, "SELECT pg_advisory_xact_lock(@id)", ("id", MigrationLockId));
        await command.ExecuteScalarAsync(ct);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
