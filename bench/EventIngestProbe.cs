using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server;

namespace Bench;

/// <summary>
/// Events a second the studio server stores from POST /events over loopback (SQLite or PostgreSQL, the server in
/// this process), with
/// several senders posting batches of new events as the app-events client does, against the health probe run
/// the same way in the same process, which shows what the load generator and HTTP stack alone reach.
/// </summary>
public static class EventIngestProbe
{
    private const int Senders = 8;
    private const int BatchSize = 100;
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(10);

    /// <param name="database">A PostgreSQL connection string; null measures the SQLite store.</param>
    public static async Task RunAsync(TextWriter output, string? database)
    {
        var options = new StudioServerOptions { Database = database };
        options.Settings["RateLimits:PermitsPerAddress"] = "100000000";
        await using var server = await StudioServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        var health = await RunAsync(async () =>
        {
            using var response = await http.GetAsync("health");
            response.EnsureSuccessStatusCode();
            return 1;
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"GET /health: {health:F0} requests/s with {Senders} senders"));

        var device = Guid.NewGuid().ToString("N");
        var events = await RunAsync(async () =>
        {
            var batch = new AppEventBatch { events = new AppEventItem[BatchSize] };
            for (var i = 0; i < BatchSize; i++)
                batch.events[i] = new AppEventItem
                {
                    id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = i % 2 == 0 ? "GameStart" : "GameFinish",
                    time = 1_766_000_000_000 + i, session = device, device = device,
                    parameters = new() { ["Level"] = (1 + i % 20).ToString(CultureInfo.InvariantCulture) },
                };
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(batch, WireJson.Options)));
            using var response = await http.PostAsync("events", content);
            response.EnsureSuccessStatusCode();
            return BatchSize;
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"POST /events ({(database is null ? "SQLite" : "PostgreSQL")}): {events:F0} events/s stored ({events / BatchSize:F0} batches of {BatchSize}/s) with {Senders} senders"));
    }

    /// <summary>Runs <paramref name="once"/> from every sender until the time is up; returns what they counted per second.</summary>
    private static async Task<double> RunAsync(Func<Task<int>> once)
    {
        var clock = Stopwatch.StartNew();
        var counts = await Task.WhenAll(Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
        {
            long count = 0;
            while (clock.Elapsed < s_duration)
                count += await once();
            return count;
        })));
        return counts.Sum() / clock.Elapsed.TotalSeconds;
    }
}
