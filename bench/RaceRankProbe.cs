using System.Diagnostics;
using System.Globalization;
using Server;
using Server.Races;
using Server.Storage;

namespace Bench;

/// <summary>
/// The own rank on a level's time board holding a million verified wins with large ties, and on the gold board
/// of a million devices (SQLite, or PostgreSQL when a connection string is given): the rank alone (what POST
/// /races answers with), the board a player reads (top 20, own rank, 3 around), and, as the reference in the
/// same run, a count of every better row. Every rank read is checked against that count.
/// </summary>
public static class RaceRankProbe
{
    private const int Level = 7;
    private const int BoardRows = 1_000_000;
    private const int Reads = 1000;

    // The rank as a count of every better row: exact, but as slow as the rank is deep.
    private const string CountBetter =
        "SELECT count(*) FROM race_bests WHERE level = @level AND (seconds, reached_at, device) < (@value, @at, @device)";

    private const string CountMoreGold =
        "SELECT count(*) FROM race_devices WHERE gold > @value OR (gold = @value AND (gold_at, device) < (@at, @device))";

    public static async Task RunAsync(TextWriter output, string? database)
    {
        var options = new StudioServerOptions { Database = database };
        await using var server = await StudioServer.StartAsync(options);
        var store = (SqlRaceStore)server.Services.GetService(typeof(IRaceStore))!;
        await FillAsync(output, store.Database);
        var name = database is null ? "SQLite" : "PostgreSQL";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, {BoardRows} wins, {Reads} devices at random, every rank checked:"));
        await MeasureAsync(output, store, (device, top, around) => store.TimeBoardAsync(Level, device, top, around, CancellationToken.None),
            CountBetter, own => [("level", Level), ("value", own.Value), ("at", own.ReachedAt), ("device", own.Device)]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, gold board of {BoardRows} devices, {Reads} devices at random, every rank checked:"));
        await MeasureAsync(output, store, (device, top, around) => store.GoldBoardAsync(device, top, around, CancellationToken.None),
            CountMoreGold, own => [("value", (long)own.Value), ("at", own.ReachedAt), ("device", own.Device)]);
    }

    private static async Task MeasureAsync(TextWriter output, SqlRaceStore store, Func<string, int, int, Task<RaceBoard>> read,
        string countBetter, Func<BoardEntry, (string, object)[]> countParameters)
    {
        var rng = new Random(5);
        var devices = Enumerable.Range(0, Reads).Select(_ => "d" + rng.Next(BoardRows).ToString(CultureInfo.InvariantCulture)).ToList();
        var rankOnly = new List<double>();
        var board = new List<double>();
        var reference = new List<double>();
        for (var round = 0; round < 2; round++)
        {
            // The first round warms caches and prepared statements; the second is measured.
            rankOnly.Clear();
            board.Clear();
            reference.Clear();
            foreach (var device in devices)
            {
                var start = Stopwatch.GetTimestamp();
                var own = (await read(device, 0, 0)).Own ?? throw new InvalidOperationException($"{device} has no entry");
                rankOnly.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                start = Stopwatch.GetTimestamp();
                await read(device, 20, 3);
                board.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                start = Stopwatch.GetTimestamp();
                var better = await store.Database.ReadAsync(async (scope, token) => Convert.ToInt64(await scope.ScalarAsync(countBetter, token,
                    countParameters(own))), CancellationToken.None);
                reference.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (better + 1 != own.Rank)
                    throw new InvalidOperationException($"{device}: rank {own.Rank}, but {better} are better");
            }
        }
        output.WriteLine(Line("own rank alone", rankOnly));
        output.WriteLine(Line("top 20 + own rank + 3 around", board));
        output.WriteLine(Line("reference: count of every better row", reference));
    }

    private static string Line(string what, List<double> values) => string.Create(CultureInfo.InvariantCulture,
        $"  {what}: p50 {Percentile(values, 0.5):0.000} ms, p99 {Percentile(values, 0.99):0.000} ms");

    // A million wins on one level, 50,000 distinct times (exact floats: steps of 1/1024 s) so ties are large,
    // reached over about two weeks, written straight into the table, then counted as the schema step counts.
    private static async Task FillAsync(TextWriter output, SqlDatabase database)
    {
        var start = Stopwatch.GetTimestamp();
        var postgres = database is PostgresDatabase;
        var rows = postgres
            ? $"SELECT {Level}, 'd' || x, 10 + (x % 50000) / 1024.0, 1800000000000 + x * 1201 FROM generate_series(0, {BoardRows - 1}) x"
            : $"WITH RECURSIVE c(x) AS (SELECT 0 UNION ALL SELECT x + 1 FROM c WHERE x < {BoardRows - 1}) SELECT {Level}, 'd' || x, 10 + (x % 50000) / 1024.0, 1800000000000 + x * 1201 FROM c";
        // Gold: nine devices in ten on one of 3,000 small totals (ties of about 300), the rest spread up to half a million.
        var series = postgres ? $"generate_series(0::bigint, {BoardRows - 1}) x" : "c";
        var golds = (postgres ? "" : $"WITH RECURSIVE c(x) AS (SELECT 0 UNION ALL SELECT x + 1 FROM c WHERE x < {BoardRows - 1}) ") +
            "SELECT 'd' || x, 1800000000000, 0, CASE WHEN x % 10 = 0 THEN 3000 + (x * 7919) % 500000 ELSE 1 + (x * 31) % 3000 END, " +
            $"1800000000000 + x * 1201 FROM {series}";
        await database.WriteAsync(async (write, token) =>
        {
            await write.ExecuteAsync($"INSERT INTO race_bests (level, device, seconds, reached_at) {rows}", token);
            await SqlRaceStore.FillTimeCountsAsync(write, token);
            await write.ExecuteAsync($"INSERT INTO race_devices (device, first_at, game_seconds, gold, gold_at) {golds}", token);
            await SqlRaceStore.FillGoldCountsAsync(write, token);
            return 0;
        }, CancellationToken.None);
        if (postgres)
            await database.WriteAsync((write, token) => write.ExecuteAsync("ANALYZE", token), CancellationToken.None);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"filled level {Level} with {BoardRows} wins and the gold board with {BoardRows} devices in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s"));
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
