using System.Data;
using System.Data.Common;
using Npgsql;

namespace Server.Races;

/// <summary>The race store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresRaceStore : SqlRaceStore
{
    // Any fixed number apart from the studio store's: every process takes it while it migrates the race tables.
    private const long MigrationLockId = 0x5350_4442_0030;

    private static readonly (int, string)[] Steps =
    [
        (30,
            "CREATE TABLE race_tapes (tape_hash text COLLATE \"C\" PRIMARY KEY, device text COLLATE \"C\" NOT NULL, level integer NOT NULL, " +
            "won integer NOT NULL, gold integer NOT NULL, race_seconds double precision NOT NULL, game_seconds double precision NOT NULL, " +
            "received_at bigint NOT NULL);" +
            "CREATE TABLE race_bests (level integer NOT NULL, device text COLLATE \"C\" NOT NULL, seconds double precision NOT NULL, " +
            "reached_at bigint NOT NULL, PRIMARY KEY (level, device));" +
            "CREATE INDEX race_bests_order ON race_bests (level, seconds, reached_at, device);" +
            "CREATE TABLE race_devices (device text COLLATE \"C\" PRIMARY KEY, first_at bigint NOT NULL, game_seconds double precision NOT NULL, " +
            "gold bigint NOT NULL, gold_at bigint NOT NULL);" +
            "CREATE INDEX race_gold_order ON race_devices (gold, gold_at, device);" +
            "CREATE TABLE race_refusals (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, device text NOT NULL, level integer NOT NULL, " +
            "code text NOT NULL, reason text NOT NULL, received_at bigint NOT NULL);"),
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresRaceStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // JIT compilation turns the sub-millisecond rank queries into multi-millisecond ones.
        if (builder.Options is null || !builder.Options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.Options = ((builder.Options ?? "") + " -c jit=off").Trim();
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    protected override IReadOnlyList<(int Version, string Sql)> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        var result = await work(connection, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) =>
        ExecuteAsync(connection, tx, "SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
