using System.Diagnostics;
using System.Globalization;
using Game.Races;
using Game.UI.Strokes;
using OxBasic.Wire.Races;
using Server;
using Server.Races;

namespace Bench;

/// <summary>
/// Checking races: the re-run of one tape alone (warm, in this process), then verified races a second through
/// POST /races on the real server over loopback with every worker busy, then the latency at half that rate, and
/// the own-rank read of a level's time board holding a million verified wins (SQLite, or PostgreSQL when a
/// connection string is given).
/// </summary>
public static class RaceVerifyProbe
{
    private const int Reruns = 30;
    private const int BoardRows = 1_000_000;
    private const int RankReads = 300;
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(15);

    public static async Task RunAsync(TextWriter output, string? database)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var tape = TapedRace.Play(assets, 3, CanonicalStroke.Points("zigzag")!) ?? throw new InvalidOperationException("the race did not end");
        var bytes = RaceTapeCodec.Write(tape);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tape: level 3, {tape.Seconds:0.0} game s, {tape.FrameTicks.Count} frames, {bytes.Length} bytes"));

        for (var i = 0; i < 3; i++)
            TapeReplay.Run(tape, assets, 600);
        var alone = new List<double>();
        for (var i = 0; i < Reruns; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var result = TapeReplay.Run(tape, assets, 600);
            alone.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!result.Matches(tape))
                throw new InvalidOperationException("the re-run does not match: " + result.Difference(tape));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"re-run alone: p50 {Percentile(alone, 0.5):0.0} ms, p99 {Percentile(alone, 0.99):0.0} ms ({tape.Seconds / (Percentile(alone, 0.5) / 1000):0} game s per wall s)"));

        var options = new StudioServerOptions { Database = database };
        options.Settings["RateLimits:PermitsPerAddress"] = "100000000";
        options.Settings["Races:QueueLength"] = "100000";
        await using var server = await StudioServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(2) };
        var workers = Environment.ProcessorCount;
        var full = await LoadAsync(http, bytes, workers * 2, null);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"POST /races, {workers * 2} senders back to back: {full.PerSecond:0.0} verified races/s, p50 {full.P50:0} ms, p99 {full.P99:0} ms"));
        var half = await LoadAsync(http, bytes, workers * 2, full.PerSecond / 2);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"POST /races at half that rate ({full.PerSecond / 2:0.0}/s): p50 {half.P50:0} ms, p99 {half.P99:0} ms"));

        var store = (IRaceStore)server.Services.GetService(typeof(IRaceStore))!;
        await FillAsync(output, server.DataDirectory, database);
        var rng = new Random(5);
        var reads = new List<double>();
        for (var i = 0; i < RankReads; i++)
        {
            var device = "d" + rng.Next(BoardRows).ToString(CultureInfo.InvariantCulture);
            var start = Stopwatch.GetTimestamp();
            var board = await store.TimeBoardAsync(7, device, 20, 3, CancellationToken.None);
            reads.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (board.Own is null)
                throw new InvalidOperationException($"{device} has no entry");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"time board of {BoardRows} wins ({(database is null ? "SQLite" : "PostgreSQL")}): top 20 + own rank + 3 around: p50 {Percentile(reads, 0.5):0.00} ms, p99 {Percentile(reads, 0.99):0.00} ms"));
    }

    private static async Task<(double PerSecond, double P50, double P99)> LoadAsync(HttpClient http, byte[] bytes, int senders, double? rate)
    {
        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        var sent = 0;
        await Task.WhenAll(Enumerable.Range(0, senders).Select(async s =>
        {
            while (clock.Elapsed < s_duration)
            {
                if (rate is double r)
                {
                    // Paced: request n goes out at n / rate seconds, whoever sends it.
                    var n = Interlocked.Increment(ref sent);
                    var due = TimeSpan.FromSeconds(n / r);
                    if (due > clock.Elapsed)
                        await Task.Delay(due - clock.Elapsed);
                    if (clock.Elapsed >= s_duration)
                        return;
                }
                var start = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync($"{RacePaths.Submit.TrimStart('/')}?device=bench-{s}", new ByteArrayContent(bytes));
                response.EnsureSuccessStatusCode();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lock (latencies)
                    latencies.Add(ms);
            }
        }));
        return (latencies.Count / clock.Elapsed.TotalSeconds, Percentile(latencies, 0.5), Percentile(latencies, 0.99));
    }

    // A million wins on level 7 with many ties (50,000 distinct times), written straight into the table.
    private static async Task FillAsync(TextWriter output, string dataDirectory, string? database)
    {
        var start = Stopwatch.GetTimestamp();
        System.Data.Common.DbConnection connection = database is null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDirectory, SqliteRaceStore.FileName)}")
            : new Npgsql.NpgsqlConnection(database);
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandTimeout = 600;
            var rows = database is null
                ? $"WITH RECURSIVE c(x) AS (SELECT 0 UNION ALL SELECT x + 1 FROM c WHERE x < {BoardRows - 1}) SELECT 7, 'd' || x, 10 + (x % 50000) / 1000.0, 1000 + x FROM c"
                : $"SELECT 7, 'd' || x, 10 + (x % 50000) / 1000.0, 1000 + x FROM generate_series(0, {BoardRows - 1}) x";
            command.CommandText = $"INSERT INTO race_bests (level, device, seconds, reached_at) {rows}" + (database is null ? "" : "; ANALYZE race_bests");
            await command.ExecuteNonQueryAsync();
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"filled level 7 with {BoardRows} wins in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s"));
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
