using System.Collections.Concurrent;
using System.Threading.Channels;
using Game.Races;
using Microsoft.Extensions.Options;
using OxBasic.Wire.Races;
using Server.Options;

namespace Server.Races;

/// <summary>
/// Re-runs submitted tapes on a pool of worker threads behind a bounded queue, each worker on a warm engine host
/// of its own on its thread; a full queue takes nothing more (the caller answers 503). A tape is run once: the
/// same tape again, while it waits, runs or was run lately, shares that run's answer (re-runs are deterministic).
/// </summary>
public sealed class RaceVerifier : IDisposable
{
    /// <summary>Runs remembered by tape, beyond those waiting or running; past that the finished ones are forgotten.</summary>
    private const int RememberedRuns = 4096;

    private readonly ConcurrentDictionary<string, Task<ReplayResult>> _runs = new(StringComparer.Ordinal);
    private readonly Channel<Job> _queue;
    private readonly Thread[] _workers;
    private readonly RaceOptions _options;
    private readonly ILogger<RaceVerifier> _logger;

    public RaceVerifier(IOptions<RaceOptions> options, ILogger<RaceVerifier> logger)
    {
        _options = options.Value;
        _logger = logger;
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(_options.QueueLength) { FullMode = BoundedChannelFullMode.Wait });
        _workers = new Thread[_options.WorkerCount];
        // The workers start with no flow of their own: a host running where the server was made (a test's)
        // must not look like the workers' host.
        using (ExecutionContext.SuppressFlow())
        {
            for (var i = 0; i < _workers.Length; i++)
            {
                _workers[i] = new Thread(Work) { IsBackground = true, Name = $"race-verifier-{i}" };
                _workers[i].Start();
            }
        }
    }

    private long _reruns;

    /// <summary>Tapes re-run so far (each tape's copies share one run).</summary>
    public long Reruns => Interlocked.Read(ref _reruns);

    /// <summary>Tapes waiting for a worker.</summary>
    public int Waiting => _queue.Reader.Count;

    /// <summary>
    /// Queues <paramref name="tape"/> (known by <paramref name="key"/>, its hash) for a re-run, or gives the run of the
    /// same tape already queued, running or run lately; null when the queue is full.
    /// </summary>
    public Task<ReplayResult>? TryVerify(RaceTape tape, string key)
    {
        if (_runs.TryGetValue(key, out var known))
            return known;
        var job = new Job(tape, key, new TaskCompletionSource<ReplayResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_runs.TryAdd(key, job.Done.Task))
            return _runs.TryGetValue(key, out known) ? known : TryVerify(tape, key);
        if (!_queue.Writer.TryWrite(job))
        {
            _runs.TryRemove(key, out _);
            return null;
        }
        if (_runs.Count > RememberedRuns)
            ForgetFinished();
        return job.Done.Task;
    }

    private void ForgetFinished()
    {
        foreach (var (key, run) in _runs)
            if (run.IsCompleted)
                _runs.TryRemove(key, out _);
    }

    /// <summary>The re-run itself on a fresh host, on the calling thread (benchmarks compare it with the queued path).</summary>
    public ReplayResult Run(RaceTape tape) => TooLong(tape) ?? TapeReplay.Run(tape, _options.Assets, _options.MaxGameSeconds);

    // A tape of more frames than its game time allows is refused before anything runs.
    private ReplayResult? TooLong(RaceTape tape)
    {
        var frameCap = (int)Math.Min(RaceTapeFormat.MaxFrames, _options.MaxGameSeconds * _options.MaxFramesPerSecond);
        return tape.FrameTicks.Count > frameCap
            ? new ReplayResult(new TapeError("long", $"the tape has {tape.FrameTicks.Count} frames; races are checked up to {frameCap}"), default, null, 0)
            : null;
    }

    // Each worker keeps a warm host: the game stays set up between races and only each tape's level is built.
    private void Work()
    {
        var reader = _queue.Reader;
        using var warm = new WarmReplayHost(_options.Assets, _options.RacesPerHost);
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                try
                {
                    Interlocked.Increment(ref _reruns);
                    job.Done.SetResult(TooLong(job.Tape) ?? warm.Run(job.Tape, _options.MaxGameSeconds));
                }
                catch (Exception e)
                {
                    // A fault of the re-run is the server's, not the tape's: logged, and answered as such; the
                    // worker's host is made anew for the next tape.
                    _logger.LogError(e, "A race re-run failed");
                    warm.Dispose();
                    _runs.TryRemove(job.Key, out _);
                    job.Done.SetException(e);
                }
            }
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        foreach (var worker in _workers)
            worker.Join(TimeSpan.FromSeconds(10));
    }

    private sealed record Job(RaceTape Tape, string Key, TaskCompletionSource<ReplayResult> Done);
}
