using System.Diagnostics;
using System.Globalization;
using Game.Balance;

namespace Bench;

/// <summary>
/// Many races at once, two ways, in the same run: on N threads of this process (an engine host per race) and in
/// N worker processes of the balance tool (an engine host per race too), for each N asked (default 1, 4, 8, 14).
/// Each way races the same jobs (levels 1..30 with the "line" stroke, thirty per runner, so that starting the worker processes weighs little) and
/// reports the game seconds raced per wall second, with the load average before and after.
/// </summary>
public static class RaceScalingProbe
{
    private const int RacesPerRunner = 30;
    private const int Levels = 30;

    public static int Run(TextWriter output, IReadOnlyList<int> counts)
    {
        var repo = FindRepository();
        var assets = Path.Combine(repo, "game", "assets");
        var tool = Path.Combine(repo, "tools", "Balance", "bin", "Release", "net10.0", "Balance.dll");
        if (!File.Exists(tool))
        {
            output.WriteLine($"race-scaling: build the balance tool first ({tool} is missing)");
            return 2;
        }
        var plan = RacePlan.Parse("line")!;
        var c = CultureInfo.InvariantCulture;
        // One round of each way first, so that neither is measured on cold code or a cold disk cache.
        Measure(() => new RaceThreads(assets, 2).Run(Jobs(plan, 2), TextWriter.Null));
        foreach (var n in counts)
        {
            var jobs = Jobs(plan, n);
            var load = Load();
            var (threadSeconds, threadWall) = Measure(() => new RaceThreads(assets, n).Run(jobs, output));
            var (processSeconds, processWall) = Measure(() => new RaceWorkers(RaceWorkers.Tool(tool, assets), n).Run(jobs, output));
            output.WriteLine(string.Create(c,
                $"N={n,2}: {jobs.Count} races; threads {threadSeconds / threadWall:0} game s per wall s ({threadWall:0.0} s), " +
                $"processes {processSeconds / processWall:0} ({processWall:0.0} s); threads/processes {threadSeconds / threadWall / (processSeconds / processWall):0.00}; " +
                $"load {load} -> {Load()}"));
        }
        return 0;
    }

    private static List<(int, RacePlan)> Jobs(RacePlan plan, int runners) =>
        Enumerable.Range(0, runners * RacesPerRunner).Select(i => (1 + i % Levels, plan)).ToList();

    private static (double GameSeconds, double Wall) Measure(Func<List<PlanOutcome>> race)
    {
        var wall = Stopwatch.StartNew();
        var outcomes = race();
        return (outcomes.Sum(o => (double)o.RaceSeconds), wall.Elapsed.TotalSeconds);
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SpringDash.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("run the bench inside the repository");
    }
}
