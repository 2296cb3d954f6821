using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Start-up against a blank window, whole processes under the display of the run (xvfb-run): in each round, in
/// turn, the program's --blank-window and, for each build given, the game's --frames 1 in a data folder of its
/// own that is kept from round to round (a later start, with what the first one left) and in a fresh one (a first
/// start), all with --startup-trace. Prints, per kind, the median time to the first frame drawn (the process's
/// start to its frame-drawn mark), the median of the marks between, the process's whole time, and the ratio of
/// each to the blank window's in the same run, with the load average before and after.
/// </summary>
public static class StartupProbe
{
    /// <summary>Rounds when none are asked for.</summary>
    public const int DefaultRounds = 15;

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>Runs the probe over the published builds in <paramref name="builds"/> (folders holding Desktop.dll); 1 when a run failed.</summary>
    public static int Run(TextWriter output, IReadOnlyList<string> builds, int rounds, IReadOnlyList<string> extra)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("startup: no X display; run under xvfb-run -a -s \"-screen 0 1280x1400x24\"");
            return 1;
        }
        if (builds.Count == 0 || builds.Any(b => !File.Exists(Path.Combine(b, "Desktop.dll"))))
        {
            output.WriteLine("startup: give one or more folders holding a published Desktop.dll (dotnet publish desktop -c Release -r linux-x64 -o DIR)");
            return 1;
        }
        var temp = Directory.CreateTempSubdirectory("startup-probe-");
        try
        {
            output.WriteLine($"load average before: {LoadAverage()}; {rounds} rounds; game options: --frames 1 --startup-trace {string.Join(' ', extra)}");
            var kinds = new List<(string Name, Func<int, string[]> Args, string Build)> { ("blank window", _ => ["--blank-window", "--startup-trace"], builds[0]) };
            for (var b = 0; b < builds.Count; b++)
            {
                var build = builds[b];
                var kept = Path.Combine(temp.FullName, $"kept-{b}");
                var label = $"build {b + 1} ({build})";
                kinds.Add(($"{label}, later start", _ => ["--frames", "1", "--startup-trace", "--data-dir", kept, .. extra], build));
                kinds.Add(($"{label}, first start", r => ["--frames", "1", "--startup-trace", "--data-dir", Path.Combine(temp.FullName, $"fresh-{b}-{r}"), .. extra], build));
            }
            var samples = kinds.Select(_ => new List<Sample>()).ToList();
            for (var round = 0; round < rounds; round++)
            {
                for (var k = 0; k < kinds.Count; k++)
                {
                    if (RunOnce(kinds[k].Build, kinds[k].Args(round)) is not { } sample)
                    {
                        output.WriteLine($"startup: {kinds[k].Name} did not start and draw a frame");
                        return 1;
                    }
                    samples[k].Add(sample);
                }
            }
            var blank = Median(samples[0].Select(s => s.FirstFrameMs));
            var blankWall = Median(samples[0].Select(s => s.WallMs));
            var c = CultureInfo.InvariantCulture;
            for (var k = 0; k < kinds.Count; k++)
            {
                var first = Median(samples[k].Select(s => s.FirstFrameMs));
                var wall = Median(samples[k].Select(s => s.WallMs));
                var marks = samples[k][0].Marks.Select(m => m.Name).Select(name =>
                    $"{name}={Median(samples[k].Select(s => s.Marks.FirstOrDefault(m => m.Name == name).Ms)).ToString("0", c)}");
                output.WriteLine(string.Create(c,
                    $"{kinds[k].Name}: first frame {first:0} ms ({first / blank:0.00} x the blank window), whole process {wall:0} ms ({wall / blankWall:0.00} x); median marks: {string.Join(' ', marks)}"));
            }
            output.WriteLine($"load average after: {LoadAverage()}");
            return 0;
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    private static Sample? RunOnce(string build, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(build, "Desktop.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        var wall = clock.Elapsed.TotalMilliseconds;
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("startup", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
            return null;
        var marks = line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(m => m.Split('='))
            .Select(p => (Name: p[0], Ms: double.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();
        var drawn = marks.FirstOrDefault(m => m.Name == "frame-drawn");
        var before = marks.FirstOrDefault(m => m.Name == "before-entry");
        return drawn.Name is null ? null : new Sample(before.Ms + drawn.Ms, wall, marks);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";

    private sealed record Sample(double FirstFrameMs, double WallMs, List<(string Name, double Ms)> Marks);
}
