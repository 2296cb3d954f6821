using System.Diagnostics;
using System.Globalization;
using Game.Races;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Bench;

/// <summary>
/// The re-run of one race tape on a warm host, as a server checking races does it: a fresh engine host, the level
/// start and the whole race, after a few re-runs that warm the code. Prints the median and the slowest, and the
/// game seconds per wall second beside the same process's steady race speed (the re-run less its start).
/// </summary>
public static class RaceRerunProbe
{
    private const int Reruns = 40;
    private static readonly TimeSpan s_warmup = TimeSpan.FromSeconds(8);

    public static int Run(TextWriter output, int level, string stroke)
    {
        var c = CultureInfo.InvariantCulture;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var points = CanonicalStroke.Points(stroke);
        if (points is null)
        {
            output.WriteLine($"race-rerun: unknown stroke '{stroke}'");
            return 2;
        }
        var tape = TapedRace.Play(assets, level, points);
        if (tape is null)
        {
            output.WriteLine($"race-rerun: the race of level {level} did not end");
            return 1;
        }
        output.WriteLine(string.Create(c, $"tape: level {level}, stroke {stroke}, {tape.Seconds:0.00} game s, {tape.FrameTicks.Count} frames"));
        // The same tape with no frames: the host, the start scene and the level start only.
        var startOnly = tape with { FrameTicks = [], Events = [] };
        var warm = Stopwatch.StartNew();
        var warmups = 0;
        for (; warm.Elapsed < s_warmup; warmups++)
        {
            TapeReplay.Run(tape, assets, 600);
            TapeReplay.Run(startOnly, assets, 600);
        }
        var times = new List<double>();
        var starts = new List<double>();
        for (var i = 0; i < Reruns; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var result = TapeReplay.Run(tape, assets, 600);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!result.Matches(tape))
            {
                output.WriteLine("race-rerun: the re-run does not match its tape: " + result.Difference(tape));
                return 1;
            }
            start = Stopwatch.GetTimestamp();
            TapeReplay.Run(startOnly, assets, 600);
            starts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        starts.Sort();
        var p50 = times[times.Count / 2];
        var startP50 = starts[starts.Count / 2];
        output.WriteLine(string.Create(c,
            $"re-run on a warm host (level start included), {Reruns} after {warmups} in {warm.Elapsed.TotalSeconds:0} s of warm-up: p50 {p50:0.0} ms, " +
            $"min {times[0]:0.0} ms, max {times[^1]:0.0} ms; {tape.Seconds / (p50 / 1000):0} game s per wall s"));
        output.WriteLine(string.Create(c,
            $"of which the host and level start alone: p50 {startP50:0.0} ms; the race frames {p50 - startP50:0.0} ms " +
            $"({tape.Seconds / ((p50 - startP50) / 1000):0} game s per wall s)"));
        return 0;
    }
}
