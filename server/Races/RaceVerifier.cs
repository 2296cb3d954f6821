using System.Threading.Channels;
using Game.Races;
using Microsoft.Extensions.Options;
using OxBasic.Wire.Races;
using Server.Options;

namespace Server.Races;

/// <summary>
/// Re-runs submitted tapes on a pool of worker threads behind a bounded queue; a full queue takes nothing
/// more (the caller answers 503). The engine still keeps one host per process, so the workers take turns at
/// the host for now; the pool is parallel as soon as each host keeps its own state.
/// </summary>
public sealed class RaceVerifier : IDisposable
{
    // One engine host may run in a process at a time: the workers share this gate until hosts keep their own state.
    private static readonly object s_hostGate = new();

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
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"race-verifier-{i}" };
            _workers[i].Start();
        }
    }

    /// <summary>Tapes waiting for a worker.</summary>
    public int Waiting => _queue.Reader.Count;

    /// <summary>Queues <paramref name="tape"/> for a re-run; null when the queue is full.</summary>
    public Task<ReplayResult>? TryVerify(RaceTape tape)
    {
        var job = new Job(tape, new TaskCompletionSource<ReplayResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        return _queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    /// <summary>The re-run itself, on the calling thread (benchmarks compare it with the queued path).</summary>
    public ReplayResult Run(RaceTape tape)
    {
        var frameCap = (int)Math.Min(RaceTapeFormat.MaxFrames, _options.MaxGameSeconds * _options.MaxFramesPerSecond);
        if (tape.FrameTicks.Count > frameCap)
            return new ReplayResult(new TapeError("long", $"the tape has {tape.FrameTicks.Count} frames; races are checked up to {frameCap}"), default, null, 0);
        lock (s_hostGate)
            return TapeReplay.Run(tape, _options.Assets, _options.MaxGameSeconds);
    }

    private void Work()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                try
                {
                    job.Done.SetResult(Run(job.Tape));
                }
                catch (Exception e)
                {
                    // A fault of the re-run is the server's, not the tape's: logged, and answered as such.
                    _logger.LogError(e, "A race re-run failed");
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

    private sealed record Job(RaceTape Tape, TaskCompletionSource<ReplayResult> Done);
}
