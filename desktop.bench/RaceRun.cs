/*
 * Plays one race without a window and keeps its speed, allocations, garbage collections and, on
 * request, the bytes or times of call sites. Play creates the run, lets Loop drive the session
 * frame by frame and collects the sampled types; Print and PrintTimes then report the result. Loop
 * tells race frames, which make up the speed, from steady ones, which make up the allocation and
 * phase figures. The end of the race shows only after its frame has run, so that frame is measured
 * first and then taken out of the steady figures. Speed and Print need a run that has Ended.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Settings;

namespace Desktop.Bench;

/// <summary>One headless race and what was measured of it.</summary>
internal sealed class RaceRun
{
    /// <summary>Race frames left out of the allocation figures while pools, caches and tiered code settle.</summary>
    public const int WarmupFrames = 120;

    /// <summary>
    /// 60 x 60 x 10 = 36,000 frames, ten minutes of play at 60 a second. It stops a game that never
    /// sets an exit code.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 10;

    private readonly LoopPhaseProbe _phases = new();
    /// <summary>
    /// Holds one frame at a time. Loop moves it into _ledger or clears it, because whether a frame
    /// counts is known only once it has run. _frameTimes and _times work the same way.
    /// </summary>
    private readonly AllocationLedger _frameLedger = new() { Recording = false };
    private readonly AllocationLedger _ledger = new();
    private readonly TimeLedger _frameTimes = new() { Recording = false };
    private readonly TimeLedger _times = new();
    private bool _countSites;
    private bool _countTimes;
    private GameSession _session = null!;
    private IReadOnlyList<(string Type, string Thread, int Ticks)> _sampled = [];
    /// <summary>
    /// _raceTicks are Stopwatch ticks summed over the race frames, warm-up and last frame included;
    /// the other two cover steady frames only.
    /// </summary>
    private long _raceTicks, _steadyBytes, _worstFrame;
    private int _raceFrames, _steadyFrames, _allocatingFrames, _gen0;

    /// <summary>
    /// Check this before Speed: without both a start and an arrival, reading their values throws.
    /// </summary>
    public bool Ended => _session.Watcher is { RaceStartedAt: not null, ArrivedAt: not null };

    private double RaceGameSeconds => _session.Watcher.ArrivedAt!.Value - _session.Watcher.RaceStartedAt!.Value;

    private double RaceWallSeconds => Stopwatch.GetElapsedTime(0, _raceTicks).TotalSeconds;

    /// <summary>
    /// 12 game seconds played in 0.04 s of wall time give 300. The wall time is the sum of the race
    /// frames, so building the engine and the level is not in it.
    /// </summary>
    public double Speed => RaceGameSeconds / RaceWallSeconds;

    /// <summary>Frames of the race after <see cref="WarmupFrames"/>, the ones the allocation figures cover.</summary>
    public int SteadyFrames => _steadyFrames;

    /// <summary>Bytes the main thread allocated in the steady frame that allocated most.</summary>
    public long WorstFrameBytes => _worstFrame;

    /// <summary>Steady frames in which the main thread allocated anything.</summary>
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>The call sites that allocated in the steady race, if they were counted.</summary>
    public IReadOnlyList<(string Site, long Bytes, int Calls)> Sites => _ledger.Sites();

    /// <summary>The time of each call site over the steady race, if it was counted.</summary>
    public IReadOnlyList<(string Site, TimeSpan Time, int Calls)> Times => _times.Sites();

    /// <summary>Frames of the race counted in <see cref="Times"/> (its steady frames but the arrival's).</summary>
    public int TimedFrames { get; private set; }

    public static RaceRun Play(DesktopOptions race, Stopwatch wall, bool countSites, bool countTimes = false)
    {
        var run = new RaceRun { _countSites = countSites, _countTimes = countTimes };
        // Named by process, not by race, and deleted after each one, so two Play calls must not
        // overlap.
        var folder = Path.Combine(Path.GetTempPath(), "spring-dash-race-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        using var sampler = AllocationTypeSampler.Start();
        run._session = new GameSession(race, TextWriter.Null, wall);
        try
        {
            run.Loop(folder, sampler);
        }
        finally
        {
            // Loop has disposed its host by now, even when it threw, so the folder is deleted
            // last.
            run._session.AfterShutdown();
            TryDelete(folder);
        }
        // Read after the loop has ended but before the sampler is disposed on return.
        run._sampled = sampler.Top(10);
        return run;
    }

    private void Loop(string folder, AllocationTypeSampler sampler)
    {
        var session = _session;
        var gen0AtStart = 0;
        // Real time moves with the frames, so the ad layer's real-time timers fire at the same frames of every run
        // however busy the machine is, and a race measures the same work each time.
        var realClock = new ManualClock();
        using var host = new EngineHost(new EngineOptions { DataFolder = folder, Settings = new MemorySettingsStore(), LogToFile = false, RealClock = realClock });
        // Attached only on request: filling a ledger takes time in the callbacks and would lower
        // the measured speed.
        if (_countSites)
            host.Loop.Allocations = _frameLedger;
        if (_countTimes)
            host.Loop.Times = _frameTimes;
        Screen.SetSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        session.Build(host);
        for (var frame = 1; frame <= MaxFrames && session.ExitCode is null; frame++)
        {
            // Read before the frame and compared after it. False then true is the frame that
            // starts the race and counts nowhere; true then false is the one that leaves it, which
            // counts for the speed but not for the steady figures.
            var wasInRace = session.InRace;
            if (wasInRace && _raceFrames == 0)
                gen0AtStart = GC.CollectionCount(0);
            // _raceFrames still holds the race frames already done, so frames 1 to 120 are left
            // out and 121 is the first steady one. A race of 300 frames has 179 steady ones: 180
            // less the last.
            var steady = wasInRace && _raceFrames >= WarmupFrames;
            sampler.Recording = steady;
            _frameLedger.Recording = steady;
            _frameTimes.Recording = steady;
            // Kept for the sampler's cut-off below, which takes a DateTime and not Stopwatch
            // ticks.
            var frameStarted = DateTime.UtcNow;
            var start = Stopwatch.GetTimestamp();
            realClock.Advance(DesktopRunner.HeadlessFrameTime);
            // The bytes cover BeforeFrame and FrameSeconds as well as the frame itself, so the
            // per-frame total can exceed the sum of the probe's phases.
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.BeforeFrame(host);
            var seconds = session.FrameSeconds(host, DesktopRunner.HeadlessFrameTime);
            if (steady)
                _phases.RunFrame(host, seconds);
            else
                host.RunFrame(seconds);
            // Bytes and ticks are read before the bookkeeping below, so neither the ledger moves
            // nor AfterFrame count in them.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var ticks = Stopwatch.GetTimestamp() - start;
            if (wasInRace)
            {
                _raceTicks += ticks;
                _raceFrames++;
                // Closes the count on the frame that leaves the race: 7 collections at its first
                // frame and 9 now give 2.
                if (!session.InRace)
                    _gen0 = GC.CollectionCount(0) - gen0AtStart;
            }
            if (steady && !session.InRace)
            {
                // The frame of the arrival opens the result panel: it is not part of the steady race.
                _phases.DropLastFrame();
                sampler.StopAt(frameStarted);
            }
            if (steady && session.InRace)
            {
                _frameLedger.MoveInto(_ledger);
                _frameTimes.MoveInto(_times);
            }
            else
            {
                _frameLedger.Clear();
                _frameTimes.Clear();
            }
            if (steady && session.InRace)
            {
                // Rises for just the frames the probe keeps, so it ends equal to _phases.Frames.
                _steadyFrames++;
                _steadyBytes += bytes;
                _worstFrame = Math.Max(_worstFrame, bytes);
                if (bytes > 0)
                    _allocatingFrames++;
            }
            session.AfterFrame(host, frame);
        }
        // Recording goes off before EndRun, so winding down the session is not recorded.
        sampler.Recording = false;
        _frameLedger.Recording = false;
        _frameTimes.Recording = false;
        TimedFrames = _steadyFrames;
        session.EndRun(host, 0);
    }

    /// <summary>
    /// The call sites are passed in because they come from a different run; one played without
    /// counting has none of its own.
    /// </summary>
    public void Print(string stroke, Stopwatch wall, TextWriter output, IReadOnlyList<(string Site, long Bytes, int Calls)> sites)
    {
        var c = CultureInfo.InvariantCulture;
        var raceWall = RaceWallSeconds;
        output.WriteLine(string.Create(c, $"bench-race: level={_session.Watcher.Level} stroke={stroke} result={_session.Report?.Result ?? "?"} race={RaceGameSeconds:0.00} game s in {raceWall * 1000:0.0} ms wall, {_raceFrames} frames"));
        // The stopwatch belongs to the caller and is shared by its races, so the last figure
        // covers those run before too, not this race alone.
        output.WriteLine(string.Create(c, $"speed: {Speed:0} game seconds per wall second ({raceWall / _raceFrames * 1e6:0.0} us per frame); whole run {wall.Elapsed.TotalSeconds:0.00} s wall"));
        output.WriteLine(string.Create(c, $"allocated in the steady race ({_steadyFrames} frames after {WarmupFrames}): {(_steadyFrames == 0 ? 0 : _steadyBytes / (double)_steadyFrames):0.0} bytes per frame, {_allocatingFrames} frames allocating, worst {_worstFrame} bytes"));
        // A race with no steady frame has a count of 0; dividing by 1 prints zeros instead of NaN.
        var measured = Math.Max(1, _phases.Frames);
        for (var i = 0; i < LoopPhaseProbe.Names.Length; i++)
            output.WriteLine(string.Create(c, $"  {LoopPhaseProbe.Names[i],-16} {_phases.Bytes(i) / (double)measured,8:0.0} bytes per frame {_phases.Time(i).TotalMicroseconds / measured,8:0.0} us per frame"));
        var library = _phases.LibraryStep.TotalMicroseconds / measured;
        // The total covers the whole measured frame, so this is all that the library's step does
        // not take: 50 us with 20 in the step leaves 30, printed as 1.50 x the step. The tiny
        // floor in that division keeps the ratio finite when no step time was counted.
        var outside = _phases.Total.TotalMicroseconds / measured - library;
        output.WriteLine(string.Create(c, $"  of physics, the library's own step {library,8:0.0} us per frame"));
        output.WriteLine(string.Create(c, $"steady frame: {library + outside:0.0} us, of which the physics library's step {library:0.0} us and the rest {outside:0.0} us ({outside / Math.Max(library, 1e-9):0.00} x the step)"));
        var steps = Math.Max(1, _phases.Steps);
        output.WriteLine(string.Create(c, $"bodies in the world: {_phases.Bodies / (double)steps:0.0}, brought up to date around a step: {_phases.SyncedBodies / (double)steps:0.0} (the others static and untouched since the step before)"));
        output.WriteLine(string.Create(c, $"gen0 collections over the race: {_gen0}"));
        foreach (var (site, bytes, calls) in sites.Take(12))
            output.WriteLine(string.Create(c, $"  allocating call site (one more race, counted apart): {site}: {bytes} bytes in {calls} calls over the steady race"));
        if (_sampled.Count == 0)
            output.WriteLine("  sampled allocations in the steady race: none (one sample about every 100 KB)");
        foreach (var (type, thread, ticks) in _sampled)
            output.WriteLine(string.Create(c, $"  sampled allocations in the steady race: {type} x{ticks} (~100 KB each) on {thread}"));
    }

    /// <summary>Prints the call sites' time per steady frame, most first.</summary>
    public void PrintTimes(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var frames = Math.Max(1, TimedFrames);
        output.WriteLine(string.Create(c, $"time by call site over {TimedFrames} steady frames (one more race, counted apart; a site inside another counts in both):"));
        // The limit applies to the mean per frame: over 200 frames, 8 us in all is 0.04 and is
        // dropped, while 12 us is 0.06 and is shown.
        foreach (var (site, time, calls) in Times.Where(t => t.Time.TotalMicroseconds / frames >= 0.05).Take(24))
            output.WriteLine(string.Create(c, $"  {time.TotalMicroseconds / frames,8:0.00} us per frame  {calls / (double)frames,6:0.00} calls per frame  {site}"));
    }

    private static void TryDelete(string folder)
    {
        // A folder that cannot be deleted must not hide the race's result or its exception. The
        // next Play can go on with it, as CreateDirectory accepts an existing folder.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
