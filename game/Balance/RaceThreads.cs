namespace Game.Balance;

/// <summary>
/// Races jobs on threads of this process, each race on an engine host of its own: a thread takes its next job
/// as soon as it finishes the last, as <see cref="RaceWorkers"/> does with worker processes. A race that throws
/// is reported and takes only itself with it.
/// </summary>
public sealed class RaceThreads(string assetRoot, int threads)
{
    public List<PlanOutcome> Run(IReadOnlyList<(int Level, RacePlan Plan)> jobs, TextWriter log)
    {
        var queue = new Queue<(int Level, RacePlan Plan)>(jobs);
        var results = new List<PlanOutcome>(jobs.Count);
        var gate = new object();
        var done = 0;
        var workers = Enumerable.Range(0, Math.Max(1, Math.Min(threads, jobs.Count))).Select(i => new Thread(() =>
        {
            while (true)
            {
                (int Level, RacePlan Plan) job;
                lock (gate)
                {
                    if (!queue.TryDequeue(out job))
                        return;
                }
                PlanOutcome? outcome = null;
                string? error = null;
                try
                {
                    outcome = PlanRace.Play(assetRoot, job.Level, job.Plan);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    error = e.Message;
                }
                lock (gate)
                {
                    if (outcome is null)
                        log.WriteLine($"balance: level {job.Level} {job.Plan.Name}: {error}");
                    else
                        results.Add(outcome);
                    done++;
                    if (done % 100 == 0)
                        log.WriteLine($"balance: {done}/{jobs.Count} races");
                }
            }
        }) { IsBackground = true, Name = $"race thread {i}" }).ToList();
        // Each thread starts with no host of the caller's: every race makes its own.
        using (ExecutionContext.SuppressFlow())
            workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        return results;
    }
}
