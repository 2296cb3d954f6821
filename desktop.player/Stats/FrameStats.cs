using System.Globalization;

namespace Desktop.Stats;

/// <summary>
/// Frame times of a run (seconds from one frame to the next in a window, the work of each frame headless),
/// kept for the whole run and for the frames of the race, and summarised as percentiles at the end.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _all = new(4096);
    private readonly List<double> _race = new(4096);

    /// <summary>Adds one frame's time; <paramref name="inRace"/> when it belonged to the race.</summary>
    public void Add(double seconds, bool inRace)
    {
        _all.Add(seconds);
        if (inRace)
            _race.Add(seconds);
    }

    /// <summary>Frames recorded.</summary>
    public int Count => _all.Count;

    /// <summary>Frames recorded during the race.</summary>
    public int RaceCount => _race.Count;

    /// <summary>The <paramref name="percent"/>th percentile (nearest rank) of the whole run or of the race, in seconds; NaN when empty.</summary>
    public double Percentile(double percent, bool raceOnly) => Percentile(raceOnly ? _race : _all, percent);

    /// <summary>Two lines: "frames: n=.. p50=..ms p99=..ms max=..ms" for the run and the race.</summary>
    public string Summary(string what)
    {
        return Line("frames", _all) + Environment.NewLine + Line("race frames", _race);

        string Line(string label, List<double> samples) => samples.Count == 0
            ? $"{label} ({what}): n=0"
            : string.Create(CultureInfo.InvariantCulture,
                $"{label} ({what}): n={samples.Count} p50={Percentile(samples, 50) * 1000:0.00}ms p99={Percentile(samples, 99) * 1000:0.00}ms max={samples.Max() * 1000:0.00}ms");
    }

    private static double Percentile(List<double> samples, double percent)
    {
        if (samples.Count == 0)
            return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
