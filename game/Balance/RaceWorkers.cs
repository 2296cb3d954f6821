using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Game.Balance;

/// <summary>
/// Races jobs in parallel worker processes, one engine host per race (see <see cref="RaceThreads"/> for the
/// same on threads of this process): each worker reads jobs ("level\tplan") on its standard input and answers each with an outcome line
/// (the balance tool's --worker mode). Each worker is handed its next job as soon as it answers the last, so
/// long and short races share the cores evenly. A worker that dies takes only its current job with it.
/// </summary>
/// <param name="worker">Starts one worker process: the program and its arguments; input and output are redirected here.</param>
public sealed class RaceWorkers(Func<ProcessStartInfo> worker, int workers)
{
    /// <summary>A worker of the running program itself, with "--worker --assets DIR" after its own assembly when run under the dotnet host.</summary>
    public static Func<ProcessStartInfo> Self(string assetRoot) => () =>
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown"));
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add("--assets");
        info.ArgumentList.Add(assetRoot);
        return info;
    };

    /// <summary>A worker of the balance tool's assembly at <paramref name="balanceDll"/>, run by the dotnet host.</summary>
    public static Func<ProcessStartInfo> Tool(string balanceDll, string assetRoot) => () =>
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet");
        info.ArgumentList.Add(balanceDll);
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add("--assets");
        info.ArgumentList.Add(assetRoot);
        return info;
    };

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
        var info = worker();
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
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
