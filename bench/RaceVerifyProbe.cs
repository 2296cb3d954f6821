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
/// POST /races on the real server over loopback with every worker busy, then the latency at half that rate
/// (SQLite, or PostgreSQL when a connection string is given).
/// </summary>
public static class RaceVerifyProbe
{
    private const int Reruns = 30;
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

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
