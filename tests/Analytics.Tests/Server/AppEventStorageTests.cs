/*
 * Runs the same event tests once on SQLite and once on PostgreSQL, chosen by the storage argument.
 * DatabaseFor turns that name into the database setting given to Studio.StartAsync: null for
 * SQLite, or a connection string to a database it has just created. The PostgreSQL cluster is a
 * class fixture shared by the tests, whereas servers are started and disposed inside each test.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Analytics.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.AppEvents;

namespace Analytics.Tests.Server;

/// <summary>The app-event endpoints on both storages, through the real server.</summary>
public sealed class AppEventStorageTests(PostgresCluster postgres) : IClassFixture<PostgresCluster>
{
    private async Task<string?> DatabaseFor(string storage)
    {
        if (storage == "sqlite")
            return null;
        // A database of its own per test, so the tests do not see each other's events.
        var name = "t" + Guid.NewGuid().ToString("N");
        // A database name cannot be passed as a command parameter, so it is written into the
        // statement. It consists of "t" and 32 lower-case hex digits, which is valid without
        // quotes; the letter is there because an unquoted name may not start with a digit.
        await using (var connection = new Npgsql.NpgsqlConnection(postgres.ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Relies on the fixture's string containing exactly "Database=postgres"; with other text
        // Replace would change nothing, and the tests would share one database.
        return postgres.ConnectionString.Replace("Database=postgres", "Database=" + name);
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Events_are_stored_once_and_counted_per_level(string storage)
    {
        await using var server = await Studio.StartAsync(database: await DatabaseFor(storage));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var batch = JsonSerializer.Serialize(new AppEventBatch
        {
            events = [EventMaker.Level("GameStart", 2), EventMaker.Level("GameStart", 2), EventMaker.Level("GameFinish", 2), EventMaker.Event("Other")],
        }, WireJson.Options);

        // Posts the identical text twice, so the event ids repeat. The second post must be
        // accepted with 200 and yet add nothing.
        for (var i = 0; i < 2; i++)
        {
            using var response = await http.PostAsync("events", new StringContent(batch, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        var rows = JsonSerializer.Deserialize<LevelFunnelRow[]>(await http.GetStringAsync("stats/levels"), WireJson.Options)!;

        // Two starts and one finish give 0.5. Counting the second post would give 4 and 2 with the
        // same share, so it is the counts that reveal duplicates.
        Assert.Equal([(2, 2L, 1L, (double?)0.5)], rows.Select(r => (r.level, r.started, r.finished, r.finishedShare)));
        Assert.Single(await server.Services.GetRequiredService<IAppEventStore>().ReadAsync("Other", default));
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Two_servers_starting_at_once_on_one_database_both_migrate_and_share_the_events(string storage)
    {
        var database = await DatabaseFor(storage);
        // The two servers meet in different ways: through a common data folder for SQLite, and
        // through the connection string for PostgreSQL, which needs no folder here.
        var data = storage == "sqlite" ? Directory.CreateTempSubdirectory("studio-shared-").FullName : null;
        try
        {
            // Both starts are under way before either is awaited, so their migrations can overlap
            // on the empty database.
            var servers = await Task.WhenAll(Studio.StartAsync(data, database: database), Studio.StartAsync(data, database: database));
            await using (servers[0])
            await using (servers[1])
            {
                using var http = new HttpClient { BaseAddress = servers[0].BaseAddress };
                var body = JsonSerializer.Serialize(new AppEventBatch { events = [EventMaker.Event("Shared")] }, WireJson.Options);
                using var response = await http.PostAsync("events", new StringContent(body, Encoding.UTF8, "application/json"));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);

                // Written through the first server and read through the second, which shows that
                // both work on the same events.
                Assert.Single(await servers[1].Services.GetRequiredService<IAppEventStore>().ReadAsync("Shared", default));
            }
        }
        finally
        {
            if (data is not null)
            {
                // By now both servers are disposed, but pooled connections can still hold the
                // database file open and get in the way of deleting the folder.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(data, true);
            }
        }
    }
}
