using System.Diagnostics;
using System.Globalization;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Settings;
using Game.UI.Strokes;

namespace Desktop.Bench;

/// <summary>
/// Races one level headless (--level, default 1; --stroke, default line) with 1/60 s frames on an in-memory
/// store and prints its speed (game seconds per wall second), the bytes allocated per frame in the steady part
/// of the race split by loop phase, the Gen0 collections over the race and the most sampled allocated types.
/// </summary>
public static class RaceBench
{
    /// <summary>Stroke drawn when none is given.</summary>
    public const string DefaultStroke = "line";

    /// <summary>Race frames left out of the allocation figures while pools, caches and tiered code settle.</summary>
    public const int WarmupFrames = 120;

    private const int MaxFrames = 60 * 60 * 10;

    /// <summary>Runs the benchmark; returns the exit code (3 when the race did not end).</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "spring-dash-race-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var race = options with
        {
            QuitAfterRace = true,
            Stroke = options.Stroke ?? DefaultStroke,
            StrokePoints = options.StrokePoints ?? CanonicalStroke.Points(DefaultStroke),
        };
        using var sampler = new AllocationTypeSampler();
        var wall = Stopwatch.StartNew();
        var session = new GameSession(race, TextWriter.Null, wall);
        var phases = new LoopPhaseProbe();
        long raceTicks = 0, steadyBytes = 0, worstFrame = 0;
        int raceFrames = 0, steadyFrames = 0, allocatingFrames = 0, gen0AtStart = 0, gen0 = 0;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = folder, Settings = new MemorySettingsStore(), LogToFile = false });
            Screen.SetSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            session.Build(host);
            for (var frame = 1; frame <= MaxFrames && session.ExitCode is null; frame++)
            {
                var wasInRace = session.InRace;
                if (wasInRace && raceFrames == 0)
                    gen0AtStart = GC.CollectionCount(0);
                var steady = wasInRace && raceFrames >= WarmupFrames;
                sampler.Recording = steady;
                var start = Stopwatch.GetTimestamp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                session.BeforeFrame(host);
                if (steady)
                    phases.RunFrame(host, DesktopRunner.HeadlessFrameTime);
                else
                    host.RunFrame(DesktopRunner.HeadlessFrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var ticks = Stopwatch.GetTimestamp() - start;
                if (wasInRace)
                {
                    raceTicks += ticks;
                    raceFrames++;
                    if (!session.InRace)
                        gen0 = GC.CollectionCount(0) - gen0AtStart;
                }
                if (steady && !session.InRace)
                    phases.DropLastFrame();
                if (steady && session.InRace)
                {
                    steadyFrames++;
                    steadyBytes += bytes;
                    worstFrame = Math.Max(worstFrame, bytes);
                    if (bytes > 0)
                        allocatingFrames++;
                }
                session.AfterFrame(host, frame);
            }
            sampler.Recording = false;
            session.EndRun(host, 0);
        }
        finally
        {
            session.AfterShutdown();
            TryDelete(folder);
        }

        var watcher = session.Watcher;
        if (watcher.RaceStartedAt is not float started || watcher.ArrivedAt is not float arrived)
        {
            output.WriteLine("bench-race: the race did not end");
            return ExitCodes.RaceTimeout;
        }
        var raceGame = arrived - started;
        var raceWall = Stopwatch.GetElapsedTime(0, raceTicks).TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench-race: level={watcher.Level} stroke={race.Stroke} result={session.Report?.Result ?? "?"} race={raceGame:0.00} game s in {raceWall * 1000:0.0} ms wall, {raceFrames} frames"));
        output.WriteLine(string.Create(c, $"speed: {raceGame / raceWall:0} game seconds per wall second ({raceWall / raceFrames * 1e6:0.0} us per frame); whole run {wall.Elapsed.TotalSeconds:0.00} s wall"));
        output.WriteLine(string.Create(c, $"allocated in the steady race ({steadyFrames} frames after {WarmupFrames}): {(steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames):0.0} bytes per frame, {allocatingFrames} frames allocating, worst {worstFrame} bytes"));
        var measured = Math.Max(1, phases.Frames);
        for (var i = 0; i < LoopPhaseProbe.Names.Length; i++)
            output.WriteLine(string.Create(c, $"  {LoopPhaseProbe.Names[i],-16} {phases.Bytes(i) / (double)measured,8:0.0} bytes per frame {phases.Time(i).TotalMicroseconds / measured,8:0.0} us per frame"));
        output.WriteLine(string.Create(c, $"gen0 collections over the race: {gen0}"));
        foreach (var (type, ticks) in sampler.Top(10))
            output.WriteLine(string.Create(c, $"  sampled allocations: {type} x{ticks} (~100 KB each)"));
        return ExitCodes.Done;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
