using System.Buffers.Binary;
using System.Data;
using System.Security.Cryptography;
using System.Text;
using System.Data.Common;
using Npgsql;

namespace Server.Storage;

/// <summary>The store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresStudioStore : SqlStudioStore
{
    // Any fixed number: every server process takes the same advisory lock while it migrates.
    private const long MigrationLockId = 0x5350_4442_0001;
    private const int DeviceLockSpace = 0x5350_4201;

    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE players (kind integer NOT NULL, machine text COLLATE \"C\" NOT NULL, nickname text, " +
            "country integer NOT NULL DEFAULT 0, PRIMARY KEY (kind, machine));" +
            "CREATE TABLE bests (kind integer NOT NULL, rank_type integer NOT NULL, machine text COLLATE \"C\" NOT NULL, " +
            "score real NOT NULL, reached_at bigint NOT NULL, PRIMARY KEY (kind, rank_type, machine));" +
            "CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine);"),
        BucketCounts,
        new(20, Server.Dashboard.Storage.HiddenDevicesSchema.Postgres),
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresStudioStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // JIT compilation turns the sub-millisecond rank queries into multi-millisecond ones.
        if (builder.Options is null || !builder.Options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.Options = ((builder.Options ?? "") + " -c jit=off").Trim();
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct) =>
        connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));

    // Two-number advisory locks live apart from the one-number migration lock.
    protected override Task LockDeviceAsync(DbConnection connection, DbTransaction transaction, int kind, int rankType, string machine, CancellationToken ct)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes($"{kind}:{rankType}:{machine}"), hash);
        return ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@space, @device)", ct,
            ("space", DeviceLockSpace), ("device", BinaryPrimitives.ReadInt32LittleEndian(hash)));
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
