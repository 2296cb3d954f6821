using System.Threading.Channels;
using Game.Races;
using Microsoft.Extensions.Options;
using OxBasic.Wire.Races;
using Server.Options;

namespace Server.Races;

/// <summary>
/// Re-runs submitted tapes on a pool of worker threads behind a bounded queue, each re-run on an engine host
/// of its own on its worker's thread; a full queue takes nothing more (the caller answers 503).
/// </summary>
public sealed class RaceVerifier : IDisposable
{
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
