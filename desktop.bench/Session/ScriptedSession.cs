/*
 * Wraps a GameSession so that a script plays it while each frame is measured; most overrides only
 * forward to the game. A frame passes through BeforeFrame, FrameSeconds and AfterFrame, but its
 * drawing comes later, so the next BeforeFrame closes it through Record. Until then the fields
 * hold that one open frame: its timestamps, the runtime counters at its start and the script's
 * state. The calls must come in this order on one thread, as the counters are per thread.
 */
using System.Diagnostics;
using System.Runtime;
using Desktop.Play;
using Engine;
using Engine.Raylib;

namespace Desktop.Bench.Session;

/// <summary>
/// The game's own session with a <see cref="SessionScript"/> playing it and every frame measured: the runner
/// calls this around each frame exactly as it calls the game, so the frames are the game's.
/// </summary>
public sealed class ScriptedSession : DesktopSession
{
    private readonly GameSession _game;
    private readonly SessionScript _script;
    private readonly LoopPhaseProbe _phases = new();
    private readonly List<FrameRecord> _frames = new(8192);
    /// <summary>
    /// With a start at 0 ms, run from 2 to 9 and the next start at 16, the record gets 16 ms in
    /// all, 2 of input and 7 of drawing.
    /// </summary>
    private long _frameStart;
    private long _runStart;
    private long _runEnd;
    private long _jitMethods;
    private TimeSpan _jitTime;
    /// <summary>
    /// Collection totals per generation at the frame's start, not counts for the frame; Record
    /// subtracts them.
    /// </summary>
    private readonly int[] _collections = new int[3];
    private long _bytes;
    private int _frame;
    private string _stage = "";
    private string _happened = "";
    private bool _inSession;

    public ScriptedSession(GameSession game, SessionScript script)
    {
        _game = game;
        _script = script;
    }

    /// <summary>The frames measured, in order (the last frame, cut short by the end of the run, is left out).</summary>
    public IReadOnlyList<FrameRecord> Frames => _frames;

    public override bool InRace => _game.InRace;

    public override bool BuildNeedsWindow => _game.BuildNeedsWindow;

    public override void Build(EngineHost host) => _game.Build(host);

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => _game.AttachWindow(backend, host);

    public override void DetachWindow() => _game.DetachWindow();

    public override void BeforeFrame(EngineHost host)
    {
        var now = Stopwatch.GetTimestamp();
        // The frame before ends here: its drawing, the swap, the pacing wait and this frame's window input.
        if (_frame > 0)
            Record(now);
        // From here the baselines are overwritten, so Record must already have run. They are taken
        // before the game and script act, so that work counts in this frame.
        _frameStart = now;
        _frame++;
        _jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = JitInfo.GetCompilationTime(currentThread: true);
        for (var g = 0; g < _collections.Length; g++)
            _collections[g] = GC.CollectionCount(g);
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _game.BeforeFrame(host);
        _script.BeforeFrame(host);
        // Done is also true after a failure, so Failure decides the exit code.
        if (_script.Done)
            ExitCode = _script.Failure is null ? ExitCodes.Done : ExitCodes.CannotStart;
    }

    public override float FrameSeconds(EngineHost host, float seconds)
    {
        var frameSeconds = _game.FrameSeconds(host, seconds);
        // Taken after the game's FrameSeconds, whose cost therefore counts as input.
        _runStart = Stopwatch.GetTimestamp();
        _phases.BeginFrame(host);
        return frameSeconds;
    }

    public override void AfterFrame(EngineHost host, int framesRun)
    {
        _phases.EndFrame();
        // Taken before the game's and script's AfterFrame, so their work falls in the drawing
        // time.
        _runEnd = Stopwatch.GetTimestamp();
        _game.AfterFrame(host, framesRun);
        _script.AfterFrame();
        // Read after the script's AfterFrame, so Happened holds the notes of both its calls in
        // this frame.
        _stage = _script.Stage;
        _happened = _script.Happened;
        _inSession = _script.InSession;
        // Keeps a code already set, such as the script's, over the game's.
        ExitCode ??= _game.ExitCode;
    }

    public override void EndRun(EngineHost host, int framesRun) => _game.EndRun(host, framesRun);

    public override void AfterShutdown() => _game.AfterShutdown();

    private void Record(long now)
    {
        // New arrays each time, because the record keeps them.
        var phases = new double[LoopPhaseProbe.Names.Length];
        for (var i = 0; i < phases.Length; i++)
            phases[i] = _phases.FrameTime(i).TotalMilliseconds;
        var collections = new int[_collections.Length];
        // A total of 12 at the start and 14 now gives 2. A collection of a higher generation also
        // counts in the lower ones.
        for (var g = 0; g < collections.Length; g++)
            collections[g] = GC.CollectionCount(g) - _collections[g];
        _frames.Add(new FrameRecord(
            _frame,
            Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds,
            Stopwatch.GetElapsedTime(_frameStart, _runStart).TotalMilliseconds,
            phases,
            Stopwatch.GetElapsedTime(_runEnd, now).TotalMilliseconds,
            JitInfo.GetCompiledMethodCount(currentThread: true) - _jitMethods,
            (JitInfo.GetCompilationTime(currentThread: true) - _jitTime).TotalMilliseconds,
            collections,
            GC.GetAllocatedBytesForCurrentThread() - _bytes,
            _stage,
            _happened,
            _inSession));
    }
}
