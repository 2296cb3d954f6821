using System.Diagnostics;
using System.Globalization;
using Game.Races;
using Game.UI.Strokes;

namespace Bench;

/// <summary>
/// Re-runs of a race tape as a long-running server does them, on warm code: a tape of about 30 game seconds is
/// re-run for twelve seconds first (the runtime recompiles hot code over roughly the first ten seconds), then
/// timed alone (and its level start apart: the same tape with no frames), then on every core at once (one re-run
/// after another on each of N threads) for the re-runs a second the machine can check, without the web server
/// around them.
/// </summary>
public static class RaceRerunProbe
{
    private const int Level = 25;
    private const string Stroke = "line";
    private const int Timed = 40;
    private static readonly TimeSpan s_warmup = TimeSpan.FromSeconds(12);
    private static readonly TimeSpan s_parallel = TimeSpan.FromSeconds(10);

    public static void Run(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var tape = TapedRace.Play(assets, Level, CanonicalStroke.Points(Stroke)!) ?? throw new InvalidOperationException("the race did not end");
        output.WriteLine(string.Create(c, $"load average: {File.ReadAllText("/proc/loadavg").Trim()}"));
        output.WriteLine(string.Create(c, $"tape: level {Level} {Stroke}, {tape.Seconds:0.00} game s, {tape.FrameTicks.Count} frames"));

        var warm = Stopwatch.StartNew();
        var warmups = 0;
        while (warm.Elapsed < s_warmup)
        {
            Check(tape, assets);
            warmups++;
        }
        var alone = new List<double>();
        for (var i = 0; i < Timed; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Check(tape, assets);
            alone.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        alone.Sort();
        var p50 = alone[alone.Count / 2];
        output.WriteLine(string.Create(c,
            $"re-run alone after {warmups} warm-up re-runs: p50 {p50:0.0} ms, p99 {alone[^1]:0.0} ms ({tape.Seconds / (p50 / 1000):0} game s per wall s)"));

        // The same tape with no frames: the host, the start scene and the level start, without the race.
        var startOnly = tape with { FrameTicks = [], Events = [] };
        var starts = new List<double>();
        for (var i = 0; i < Timed; i++)
        {
            var start = Stopwatch.GetTimestamp();
            TapeReplay.Run(startOnly, assets, 600);
            starts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        starts.Sort();
        var startP50 = starts[starts.Count / 2];
        output.WriteLine(string.Create(c,
            $"of which the host and level start alone: p50 {startP50:0.0} ms; the race frames {p50 - startP50:0.0} ms ({tape.Seconds / ((p50 - startP50) / 1000):0} game s per wall s)"));

        var threads = Environment.ProcessorCount;
        var done = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            while (clock.Elapsed < s_parallel)
            {
                Check(tape, assets);
                Interlocked.Increment(ref done);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        output.WriteLine(string.Create(c,
            $"re-runs on {threads} threads at once: {done / clock.Elapsed.TotalSeconds:0.0} a second ({done} in {clock.Elapsed.TotalSeconds:0.0} s); load after {File.ReadAllText("/proc/loadavg").Trim()}"));
    }

    private static void Check(OxBasic.Wire.Races.RaceTape tape, string assets)
    {
        var result = TapeReplay.Run(tape, assets, 600);
        if (!result.Matches(tape))
            throw new InvalidOperationException("the re-run does not match: " + result.Difference(tape));
    }
}
