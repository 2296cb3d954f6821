using System.Diagnostics;
using System.Globalization;
using Desktop.Options;
using Game.UI.Strokes;

namespace Desktop.Bench;

/// <summary>
/// Races one level headless (--level, default 1; --stroke, default line) with 1/60 s frames on an in-memory
/// store and prints its speed (game seconds per wall second), the bytes allocated per frame in the steady part
/// of the race split by loop phase with the call sites that allocated, the Gen0 collections over the race and the
/// most sampled allocated types.
/// </summary>
public static class RaceBench
{
    /// <summary>Stroke drawn when none is given.</summary>
    public const string DefaultStroke = "line";

    /// <summary>
    /// Races run first and thrown away, so that the measured races run the optimised code a long session runs,
    /// not the first, quickly compiled code of start-up: at least this many, and for at least
    /// <see cref="WarmupWall"/>.
    /// </summary>
    public const int WarmupRaces = 3;

    /// <summary>
    /// Wall time the warm-up races take at least. The runtime recompiles hot methods with full optimisation and
    /// with what it learnt of them while they ran, on a background thread, over roughly the first ten seconds
    /// of racing; a race measured before that runs at about a third of the speed of one measured after.
    /// </summary>
    public static readonly TimeSpan WarmupWall = TimeSpan.FromSeconds(12);

    /// <summary>Upper bound on warm-up races, whatever the wall time.</summary>
    public const int MaxWarmupRaces = 200;

    /// <summary>Races measured after the warm-up; the one of median speed is reported, with the spread.</summary>
    public const int MeasuredRaces = 9;

    /// <summary>Runs the benchmark; returns the exit code (3 when the race did not end).</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var wall = Stopwatch.StartNew();
        var race = options with
        {
            QuitAfterRace = true,
            Stroke = options.Stroke ?? DefaultStroke,
            StrokePoints = options.StrokePoints ?? CanonicalStroke.Points(DefaultStroke),
        };
        var c = CultureInfo.InvariantCulture;
        var warmup = new List<double>();
        var measured = new List<RaceRun>();
        while (measured.Count < MeasuredRaces)
        {
            var run = RaceRun.Play(race, wall, countSites: false);
            if (!run.Ended)
            {
                output.WriteLine("bench-race: the race did not end");
                return ExitCodes.RaceTimeout;
            }
            var warming = warmup.Count < WarmupRaces || (wall.Elapsed < WarmupWall && warmup.Count < MaxWarmupRaces);
            if (warming)
                warmup.Add(run.Speed);
            else
                measured.Add(run);
            if (warmup.Count == 1 && warming)
                output.WriteLine(string.Create(c, $"first race of the process (cold code): {run.Speed:0} game seconds per wall second"));
        }
        output.WriteLine(string.Create(c, $"warm-up: {warmup.Count} races, speeds in order: {string.Join(", ", warmup.Select(s => s.ToString("0", c)))}"));
        measured.Sort((a, b) => a.Speed.CompareTo(b.Speed));
        output.WriteLine(string.Create(c, $"measured races: {string.Join(", ", measured.Select(r => r.Speed.ToString("0", c)))} game seconds per wall second; the median one:"));
        // The call sites come from one more race: counting them costs time in every callback.
        var sites = RaceRun.Play(race, wall, countSites: true);
        measured[measured.Count / 2].Print(race.Stroke!, wall, output, sites.Sites);
        return ExitCodes.Done;
    }
}
