/*
 * Connects to a newly created PostgreSQL database and asks the cluster for its name, to show that
 * the configured cluster can be used by the storage cases.
 */
using Npgsql;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Makes a local run without PostgreSQL visible as a skipped test instead of silently passing.</summary>
public sealed class PostgresAvailabilityTests
{
    public sealed class PostgresCasesFactAttribute : FactAttribute
    {
        public PostgresCasesFactAttribute()
        {
            // xUnit runs a fact whose Skip is null, so the reason is set only when the PostgreSQL
            // cases are left out.
            if (!Postgres.Included)
                Skip = $"{Postgres.Variable} is unset and CI is not set: the PostgreSQL storage cases are left out of this run";
        }
    }

    [PostgresCasesFact]
    public async Task The_configured_cluster_answers()
    {
        await using var database = await Postgres.CreateDatabaseAsync();
        await using var connection = new NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT current_database()", connection);
        Assert.Equal(database.Name, await command.ExecuteScalarAsync());
    }
}
