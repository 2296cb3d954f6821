using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fuzz;

/// <summary>
/// Runs a target's inputs in worker processes and watches them: an input that throws, hangs past the time limit
/// or takes the worker down is counted and written to the corpus folder, and a new worker goes on after it.
/// </summary>
public sealed class Supervisor(int inputs, int seed, TimeSpan limit, string corpus, TextWriter log)
{
    /// <summary>Time a new worker has to copy the assets and start its engine.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "fuzz-run-" + Environment.ProcessId);

    public Tally Run(FuzzTarget target)
    {
        var tally = new Tally(target.Name) { Inputs = inputs };
        var clock = Stopwatch.StartNew();
        var seeds = target.Seeds();
        var next = 0;
        Directory.CreateDirectory(_temp);
        try
        {
            while (next < inputs)
                next = RunWorker(target, seeds, next, tally);
        }
        finally
        {
            Directory.Delete(_temp, recursive: true);
        }
        tally.Seconds = clock.Elapsed.TotalSeconds;
        return tally;
    }

    /// <summary>One worker from input <paramref name="from"/> on; returns the first input it did not finish.</summary>
    private int RunWorker(FuzzTarget target, IReadOnlyList<string> seeds, int from, Tally tally)
    {
        using var worker = StartWorker(target, from);
        var lines = new BlockingCollection<string>();
        var reader = Task.Run(() =>
        {
            while (worker.StandardOutput.ReadLine() is { } line)
                lines.Add(line);
            lines.CompleteAdding();
        });
        _ = worker.StandardError.ReadToEndAsync();
        var current = -1;
        var lastEnded = from - 1;
        var ready = false;
        while (true)
        {
            var wait = ready ? limit : StartLimit;
            if (!lines.TryTake(out var line, wait))
            {
                if (lines.IsCompleted)
                    break;
                worker.Kill(entireProcessTree: true);
                if (current < 0)
                    throw new InvalidOperationException($"the {target.Name} worker did not start within {StartLimit.TotalSeconds} s");
                tally.Hangs++;
                Keep(target, seeds, current, $"hang: no end within {limit.TotalSeconds} s");
                return current + 1;
            }
            if (line == "ready")
                ready = true;
            else if (line == "done")
            {
                // The worker still removes its copy of the assets; let it before the run's folder goes.
                if (!worker.WaitForExit(StartLimit))
                    worker.Kill(entireProcessTree: true);
                return inputs;
            }
            else if (line.StartsWith("start ", StringComparison.Ordinal))
                current = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            else if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', 3);
                lastEnded = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                Count(target, seeds, lastEnded, parts[2], tally);
                current = -1;
            }
        }
        worker.WaitForExit();
        reader.Wait();
        if (worker.ExitCode == Worker.StoppedAfterUnhandled)
            return lastEnded + 1;
        if (current < 0)
            throw new InvalidOperationException($"the {target.Name} worker ended with code {worker.ExitCode} between inputs");
        tally.Crashes++;
        Keep(target, seeds, current, $"crash: the worker exited with code {worker.ExitCode}");
        return current + 1;
    }

    private void Count(FuzzTarget target, IReadOnlyList<string> seeds, int index, string outcome, Tally tally)
    {
        if (outcome == "taken")
            tally.Taken++;
        else if (outcome == "refused")
            tally.Refused++;
        else
        {
            tally.Unhandled++;
            Keep(target, seeds, index, outcome);
        }
    }

    /// <summary>Writes the input that broke something to the corpus folder, with what happened beside it.</summary>
    private void Keep(FuzzTarget target, IReadOnlyList<string> seeds, int index, string what)
    {
        var name = $"seed{seed}-{index}";
        Corpus.Write(corpus, target, name, Mutator.Make(seeds, seed, index));
        log.WriteLine($"{target.Name} {name}: {what}");
    }

    private Process StartWorker(FuzzTarget target, int from)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[FuzzWorld.TempVariable] = _temp;
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(Supervisor).Assembly.Location);
        foreach (var arg in new[] { "worker", target.Name, $"{seed}", $"{from}", $"{inputs}" })
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("the worker did not start");
    }
}
