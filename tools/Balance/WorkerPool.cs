using System.Diagnostics;
using System.Reflection;
using System.Text;
using Game.Balance;

namespace Balance;

/// <summary>
/// Races jobs in parallel worker processes of this same program, one engine host each (the engine keeps its
/// state in process statics). Each worker is handed its next job as soon as it answers the last, so long and
/// short races share the cores evenly. A worker that dies takes only its current job with it.
/// </summary>
internal sealed class WorkerPool(string assetRoot, int workers)
{
    public List<PlanOutcome> Run(IReadOnlyList<(int Level, RacePlan Plan)> jobs, TextWriter log)
    {
        var queue = new Queue<(int Level, RacePlan Plan)>(jobs);
        var results = new List<PlanOutcome>(jobs.Count);
        var gate = new object();
        var done = 0;
        var tasks = Enumerable.Range(0, Math.Max(1, Math.Min(workers, jobs.Count))).Select(_ => Task.Run(() =>
        {
            var errors = new StringBuilder();
            using var process = Start(errors);
            try
            {
                while (true)
                {
                    (int Level, RacePlan Plan) job;
                    lock (gate)
                    {
                        if (!queue.TryDequeue(out job))
                            break;
                    }
                    process.StandardInput.WriteLine($"{job.Level}\t{job.Plan.Name}");
                    process.StandardInput.Flush();
                    var answer = process.StandardOutput.ReadLine();
                    if (answer is null)
                    {
                        lock (gate)
                            log.WriteLine($"balance: a worker ended during level {job.Level} {job.Plan.Name}: {Tail(errors)}");
                        return;
                    }
                    var outcome = PlanOutcome.Parse(answer);
                    lock (gate)
                    {
                        if (outcome is null)
                            log.WriteLine($"balance: level {job.Level} {job.Plan.Name}: {answer}");
                        else
                            results.Add(outcome);
                        done++;
                        if (done % 100 == 0)
                            log.WriteLine($"balance: {done}/{jobs.Count} races");
                    }
                }
            }
            finally
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(30_000))
                    process.Kill();
            }
        })).ToArray();
        Task.WaitAll(tasks);
        return results;
    }

    private static string Tail(StringBuilder errors)
    {
        lock (errors)
        {
            var text = errors.ToString().Trim();
            return text.Length > 2000 ? text[^2000..] : text;
        }
    }

    private Process Start(StringBuilder errors)
    {
        var info = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown"),
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet Balance.dll" the process is the host: the worker needs the program's assembly first.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add("--assets");
        info.ArgumentList.Add(assetRoot);
        var process = Process.Start(info) ?? throw new InvalidOperationException("a worker process did not start");
        // Standard error is drained as it comes, so a chatty worker never blocks on a full pipe.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (errors)
            {
                if (errors.Length < 100_000)
                    errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }
}
