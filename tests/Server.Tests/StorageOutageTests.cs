/*
 * Takes a PostgreSQL database away from a running server and gives it back, checking each route at
 * every stage. Cases supplies the same requests for all the passes and SendAsync encodes and posts
 * them. AdminAsync changes the database from outside over a separate connection. The stages build
 * on one another: a normal pass, connections cut once, database closed, database open again.
 */
using System.Net;
using System.Text;
using Npgsql;
using OxBasic.Wire;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The database goes away and comes back under a running server.</summary>
public sealed class StorageOutageTests
{
    /// <summary>
    /// Longest time that readiness may take to come back before the test fails.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    public static TheoryData<string, string> Requests => new()
    {
        { "GameStatic.asmx/GameStaticData20005", "{\"KindID\":1,\"Machine\":\"dev\",\"RankType\":1,\"Num\":4}" },
        { "GameStatic.asmx/GameStaticData20006", "{\"KindID\":1,\"Machine\":\"dev\",\"rankType\":1}" },
        { "GameStatic.asmx/GameStaticData20007", "{\"KindID\":1,\"Machine\":\"dev\",\"CountryID\":3}" },
        { "GameStatic.asmx/GameStaticData20008", "{\"KindID\":1,\"Machine\":\"dev\",\"NickName\":\"Dee\"}" },
        { "events", "{\"events\":[{\"id\":\"0123456789abcdef0123456789abcdef\",\"kind\":\"event\",\"name\":\"Shop\",\"time\":1,\"session\":\"s\",\"device\":\"d\"}]}" },
    };

    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task Every_route_answers_503_with_Retry_After_while_the_database_is_away_and_works_at_once_when_it_returns()
    {
        await using var database = await Postgres.CreateDatabaseAsync();
        await using var s = await RunningServer.StartAsync(o =>
        {
            // The same device sends each pass, so the budgets are raised far above the number of
            // requests; otherwise a 429 could hide the status under test.
            o.Database = database.ConnectionString;
            o.Settings["RateLimits:PermitsPerMachine"] = "1000";
            o.Settings["RateLimits:ReadPermitsPerMachine"] = "1000";
        });
        // This first pass shows that the requests are valid and leaves the server with pooled
        // connections to lose.
        foreach (var (path, json) in Cases())
            Assert.Equal(HttpStatusCode.OK, (await SendAsync(s, path, json)).StatusCode);

        // Every pooled connection dies, as in a restart of the database: the next requests still succeed.
        await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database.Name}'");
        foreach (var (path, json) in Cases())
            Assert.Equal(HttpStatusCode.OK, (await SendAsync(s, path, json)).StatusCode);

        // New connections are forbidden before the old ones are cut; the other way round, the
        // server could reconnect in between.
        await AdminAsync($"ALTER DATABASE {database.Name} WITH ALLOW_CONNECTIONS false");
        await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database.Name}'");
        foreach (var (path, json) in Cases())
        {
            // Remembers where the log stands, so that the check below sees only lines written from
            // this request on.
            var before = s.Log.Count;
            using var response = await SendAsync(s, path, json);
            Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"{path} answered {response.StatusCode}");
            Assert.InRange(response.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
            // One refused request writes exactly one such line, and that line must not carry the
            // device name sent in the body.
            var line = Assert.Single(s.Log.Lines.Skip(before), l => l.Text.StartsWith("Refused", StringComparison.Ordinal));
            Assert.DoesNotContain("dev", line.Text);
        }
        // The plain health check stays at 200 and merely reports the lost database, while
        // readiness answers 503: the process is alive but should get no traffic.
        using (var live = await s.Http.GetAsync("health"))
        {
            Assert.Equal(HttpStatusCode.OK, live.StatusCode);
            Assert.Contains("\"database\":\"unavailable\"", await live.Content.ReadAsStringAsync());
        }
        using (var ready = await s.Http.GetAsync("health/ready"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.NotNull(ready.Headers.RetryAfter);
        }

        await AdminAsync($"ALTER DATABASE {database.Name} WITH ALLOW_CONNECTIONS true");
        // These requests must succeed at the first try, with no wait after the database opens.
        foreach (var (path, json) in Cases())
            Assert.Equal(HttpStatusCode.OK, (await SendAsync(s, path, json)).StatusCode);
        // Readiness may lag behind the routes, so it is polled every 50 ms up to the limit.
        var until = DateTime.UtcNow + s_limit;
        while ((await s.Http.GetAsync("health/ready")).StatusCode != HttpStatusCode.OK)
        {
            Assert.True(DateTime.UtcNow < until, "readiness did not come back");
            await Task.Delay(50);
        }
        Assert.Contains("\"database\":\"ok\"", await s.Http.GetStringAsync("health"));
    }

    /// <summary>
    /// The rows hold untyped values, so they are cast here once for all the loops.
    /// </summary>
    private static IEnumerable<(string Path, string Json)> Cases() => Requests.Select(row => ((string)row[0], (string)row[1]));

    /// <summary>
    /// Bodies for the GameStatic routes go through the Send byte map in place before posting;
    /// events go out as plain JSON.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(RunningServer s, string path, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        if (path.StartsWith("GameStatic", StringComparison.Ordinal))
            ByteMaps.Apply(ByteMaps.Send, body);
        return await s.Http.PostAsync(path, new ByteArrayContent(body));
    }

    /// <summary>
    /// Connects with the admin connection string, which keeps working while the test database
    /// refuses connections; without that the test could not open it again.
    /// </summary>
    private static async Task AdminAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(Postgres.AdminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
