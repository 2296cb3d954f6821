using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Runtime;
using Game.Races;
using OxBasic.Wire;
using OxBasic.Wire.Races;
using Server;

namespace Bench;

/// <summary>
/// Checking races, all in one run: a pool of distinct tapes of many levels; their re-run alone on one thread on a
/// fresh host per tape and on one warm host; warm re-runs on every core without the server; then verified races a
/// second through POST /races on the real server over loopback with every worker busy (each tape sent once), the
/// latency at half that rate, and tapes sent again (duplicates). SQLite, or PostgreSQL when a connection string
/// is given. Rates are also given scaled to 30-second races.
/// </summary>
public static class RaceVerifyProbe
{
    private const int Alone = 40;
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(10);
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    public static async Task RunAsync(TextWriter output, string? database)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        output.WriteLine(string.Create(s_c, $"GC: {(GCSettings.IsServerGC ? "server" : "workstation")}, {GCSettings.LatencyMode}; load {Load()}"));
        var recording = Stopwatch.StartNew();
        var folder = Environment.GetEnvironmentVariable("SPRINGDASH_TAPE_POOL") ?? Path.Combine(Path.GetTempPath(), "spring-dash-tape-pool");
        var pool = RaceTapePool.Load(assets, folder, 4500, TimeSpan.FromSeconds(90));
        var meanSeconds = pool.Average(p => p.Tape.Seconds);
        output.WriteLine(string.Create(s_c,
            $"tapes: {pool.Count} distinct, {pool.Select(p => p.Tape.Level).Distinct().Count()} levels, mean {meanSeconds:0.0} game s, " +
            $"mean {pool.Average(p => p.Bytes.Length):0} bytes (ready in {recording.Elapsed.TotalSeconds:0} s, kept in {folder})"));
        var thirty = meanSeconds / 30;

        var sample = pool.Take(Alone).Select(p => p.Tape).ToList();
        foreach (var tape in sample.Take(5))
            TapeReplay.Run(tape, assets, 600);
        var fresh = Time(sample, tape => TapeReplay.Run(tape, assets, 600));
        Report(output, "re-run alone, fresh host each", fresh, sample);
        using (var warm = new WarmReplayHost(assets, racesPerHost: 1000))
        {
            // A server's checker has raced every level before long: one round to load them, then the measured one.
            Time(sample, tape => warm.Run(tape, 600));
            var times = Time(sample, tape => warm.Run(tape, 600));
            Report(output, "re-run alone, warm host", times, sample);
            output.WriteLine(string.Create(s_c, $"  warm runs {warm.WarmRuns}, fresh re-runs after a warm miss {warm.FreshReruns}"));
        }

        var workers = Environment.ProcessorCount;
        var cpu = Cpu();
        var (threadRate, threadSeconds, threadCount) = WarmThreads(pool, assets, workers);
        output.WriteLine(string.Create(s_c,
            $"warm re-runs on {workers} threads, no server: {threadRate:0.0}/s ({threadSeconds:0} game s per wall s; {threadRate * thirty:0.0}/s as 30 s races), " +
            $"{PerRace(cpu, threadCount)}; peak resident {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB; load {Load()}"));

        var options = new StudioServerOptions { Database = database };
        options.Settings["RateLimits:PermitsPerAddress"] = "100000000";
        options.Settings["Races:QueueLength"] = "100000";
        await using var server = await StudioServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(2) };
        // Every tape is sent once (round the pool only if it runs out). A server that has run for a while has
        // raced every level on every checker: a first round, not measured, gets it there.
        var warmCount = workers * 40;
        var warmUp = await LoadAsync(http, pool, Cycle(0, warmCount), workers * 2, null);
        var next = Cycle(warmCount);
        output.WriteLine(string.Create(s_c, $"POST /races warm-up: {warmUp.Sent} tapes, {warmUp.PerSecond:0.0}/s; load {Load()}"));
        cpu = Cpu();
        var full = await LoadAsync(http, pool, next, workers * 2, null);
        output.WriteLine(string.Create(s_c,
            $"POST /races, {workers * 2} senders back to back: {full.PerSecond:0.0} verified races/s ({full.PerSecond * thirty:0.0}/s as 30 s races), " +
            $"p50 {full.P50:0} ms, p99 {full.P99:0} ms, {full.Sent} tapes, {full.Duplicates} of them sent before, {PerRace(cpu, full.Sent - full.Duplicates)}; load {Load()}"));
        var halfFrom = warmCount + full.Sent;
        var half = await LoadAsync(http, pool, next, workers * 2, full.PerSecond / 2);
        output.WriteLine(string.Create(s_c,
            $"POST /races at half that rate ({full.PerSecond / 2:0.0}/s): p50 {half.P50:0} ms, p99 {half.P99:0} ms, {half.Sent} tapes; load {Load()}"));
        var copies = await LoadAsync(http, pool, Cycle(halfFrom, half.Sent), workers * 2, null);
        output.WriteLine(string.Create(s_c,
            $"POST /races of tapes already counted: {copies.Sent / copies.Seconds:0.0}/s, p50 {copies.P50:0.0} ms, p99 {copies.P99:0.0} ms, {copies.Sent} copies, " +
            $"{copies.Sent - copies.Duplicates} not answered as duplicates"));
    }

    // Tape indices from `first` on, round the pool; with `count`, that many and then none.
    private static Func<int> Cycle(int first, int count = int.MaxValue)
    {
        var next = -1;
        return () =>
        {
            var n = Interlocked.Increment(ref next);
            return n < count ? first + n : -1;
        };
    }

    private static TimeSpan Cpu() => Process.GetCurrentProcess().TotalProcessorTime;

    // Processor time of the whole process (every thread, the collector's too) per race: what a race costs
    // however busy the machine is, and the rate all cores of a quiet machine would reach.
    private static string PerRace(TimeSpan before, int races)
    {
        var ms = (Cpu() - before).TotalMilliseconds / Math.Max(1, races);
        return string.Create(s_c, $"{ms:0.0} CPU ms per race = {Environment.ProcessorCount * 1000 / ms:0}/s on {Environment.ProcessorCount} idle cores");
    }

    private static List<double> Time(List<RaceTape> tapes, Func<RaceTape, ReplayResult> run)
    {
        var times = new List<double>();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        foreach (var tape in tapes)
        {
            var start = Stopwatch.GetTimestamp();
            var result = run(tape);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!result.Matches(tape))
                throw new InvalidOperationException("the re-run does not match: " + result.Difference(tape));
        }
        s_lastAllocation = string.Create(s_c,
            $"{(GC.GetAllocatedBytesForCurrentThread() - bytes) / tapes.Count / 1e6:0.00} MB allocated per race, {GC.CollectionCount(0) - gen0} collections " +
            $"({GC.CollectionCount(2) - gen2} of them full), {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds / tapes.Count:0.0} ms paused per race");
        return times;
    }

    private static void Report(TextWriter output, string what, List<double> times, List<RaceTape> tapes) =>
        output.WriteLine(string.Create(s_c,
            $"{what}: p50 {Percentile(times, 0.5):0.0} ms, p99 {Percentile(times, 0.99):0.0} ms, " +
            $"{tapes.Sum(t => t.Seconds) / (times.Sum() / 1000):0} game s per wall s; {s_lastAllocation}; load {Load()}"));

    private static string s_lastAllocation = "";

    // Every core re-running tapes of the pool on a warm host of its own for a few seconds.
    private static (double PerSecond, double GameSecondsPerSecond, int Count) WarmThreads(List<(RaceTape Tape, byte[] Bytes)> pool, string assets, int threads)
    {
        var count = 0;
        var gameSeconds = 0.0;
        var next = 0;
        var clock = Stopwatch.StartNew();
        var runners = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            using var warm = new WarmReplayHost(assets);
            var seconds = 0.0;
            while (clock.Elapsed < s_duration)
            {
                var tape = pool[Interlocked.Increment(ref next) % pool.Count].Tape;
                if (!warm.Run(tape, 600).Matches(tape))
                    throw new InvalidOperationException("a warm re-run does not match");
                Interlocked.Increment(ref count);
                seconds += tape.Seconds;
            }
            lock (pool)
                gameSeconds += seconds;
        })).ToList();
        using (ExecutionContext.SuppressFlow())
            foreach (var t in runners)
                t.Start();
        foreach (var t in runners)
            t.Join();
        var wall = clock.Elapsed.TotalSeconds;
        return (count / wall, gameSeconds / wall, count);
    }

    /// <summary>Verified races a second (duplicates left out), latency percentiles, tapes sent and answered as duplicates.</summary>
    private sealed record LoadResult(double PerSecond, double P50, double P99, int Sent, int Duplicates, double Seconds);

    // Senders take tape numbers (negative: none left; round the pool) and post each from a device of its own.
    private static async Task<LoadResult> LoadAsync(HttpClient http, List<(RaceTape Tape, byte[] Bytes)> pool, Func<int> take, int senders, double? rate)
    {
        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        var sent = 0;
        var duplicates = 0;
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
                var i = take();
                if (i < 0)
                    return;
                var start = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync($"{RacePaths.Submit.TrimStart('/')}?device=bench-{i}", new ByteArrayContent(pool[i % pool.Count].Bytes));
                response.EnsureSuccessStatusCode();
                var verdict = await response.Content.ReadFromJsonAsync<RaceVerdict>(WireJson.Options);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lock (latencies)
                {
                    latencies.Add(ms);
                    if (verdict is { duplicate: true })
                        duplicates++;
                }
            }
        }));
        var seconds = clock.Elapsed.TotalSeconds;
        return new LoadResult((latencies.Count - duplicates) / seconds, Percentile(latencies, 0.5), Percentile(latencies, 0.99), latencies.Count, duplicates, seconds);
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
