using Npgsql;

namespace Server.Tests.Support;

/// <summary>
/// The PostgreSQL cluster that .ci/run starts: its connection string is in SPRINGDASH_TEST_PG. Under CI a
/// missing variable fails the PostgreSQL cases; on a developer machine they are left out, and
/// <see cref="PostgresAvailabilityTests"/> reports that as a skipped test.
/// </summary>
public static class Postgres
{
    public const string Variable = "SPRINGDASH_TEST_PG";

    public static string? AdminConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Whether the PostgreSQL cases are part of this run.</summary>
    public static bool Included => AdminConnectionString is not null || UnderCi;

    /// <summary>A new empty database; dispose the result to drop it.</summary>
    public static async Task<TempDatabase> CreateDatabaseAsync()
    {
        var admin = AdminConnectionString ?? throw new InvalidOperationException(
            $"{Variable} is not set, so the PostgreSQL cases cannot run: bash .ci/run starts a cluster and sets it.");
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new TempDatabase(admin, name, builder.ConnectionString);
    }

    public sealed class TempDatabase(string admin, string name, string connectionString) : IAsyncDisposable
    {
        public string Name { get; } = name;

        public string ConnectionString { get; } = connectionString;

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name} WITH (FORCE)", connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}
