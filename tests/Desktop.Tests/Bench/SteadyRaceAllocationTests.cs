using System.Diagnostics;
using Desktop.Options;
using Desktop.Play;
using Desktop.Tests.Run;
using Engine;
using Engine.Settings;

namespace Desktop.Tests.Bench;

/// <summary>
/// Which call sites allocate in the steady part of a headless race of the whole game (analytics, ads, panels,
/// runners, pickups): bytes are counted per call site by the loop's allocation ledger, so the figure is exact.
/// The race is played twice and the second one counted, as the race bench does: code that runs for the first
/// time in the process (type set-up, compiled code's own records) is not part of a race's cost.
/// </summary>
public sealed class SteadyRaceAllocationTests
{
    // Frames of the race left out while pools, caches and tiered code settle (as in the race bench).
    private const int WarmupFrames = 120;

    [Theory]
    [InlineData("1", "line")] // the player wins: landings, pickups, tweens, sliders
    [InlineData("1", "circle")] // the rival arrives first: its banner and the finish effects show mid-race
    [InlineData("7", "line")] // the rival bumps into stored shapes and takes new springs
    [InlineData("15", "circle")] // a level with more scripts than the loop's lists first held, some shown late
    [InlineData("25", "line")] // runners and moving platforms meet: the physics library joins and splits islands
    public void NoCallSiteAllocatesInASteadyRace(string level, string stroke)
    {
        Race(level, stroke);
        var (steadyFrames, sites) = Race(level, stroke);

        Assert.True(steadyFrames > 300, $"the race had only {steadyFrames} steady frames");
        Assert.Empty(sites);
    }

    private static (int SteadyFrames, List<string> Sites) Race(string level, string stroke)
    {
        using var data = new TempFolder();
        var options = OptionParser.Parse(["--headless", "--level", level, "--stroke", stroke, "--quit-after-race", "--data-dir", data.Path]).Options!;
        var session = new GameSession(options, TextWriter.Null, Stopwatch.StartNew());
        var total = new AllocationLedger();
        var frame = new AllocationLedger { Recording = false };
        var steadyFrames = 0;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = data.Path, Settings = new MemorySettingsStore(), LogToFile = false });
            host.Loop.Allocations = frame;
            Screen.SetSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            session.Build(host);
            var raceFrames = 0;
            for (var n = 1; n <= 60 * 60 * 5 && session.ExitCode is null; n++)
            {
                var steady = session.InRace && raceFrames >= WarmupFrames;
                frame.Recording = steady;
                session.BeforeFrame(host);
                host.RunFrame(DesktopRunner.HeadlessFrameTime);
                if (session.InRace)
                    raceFrames++;
                // The frame that ends the race opens the result panel: it is not part of the steady race.
                if (steady && session.InRace)
                {
                    frame.MoveInto(total);
                    steadyFrames++;
                }
                else
                {
                    frame.Clear();
                }
                session.AfterFrame(host, n);
            }
            session.EndRun(host, 0);
        }
        finally
        {
            session.AfterShutdown();
        }
        return (steadyFrames, total.Sites().Select(s => $"{s.Site}: {s.Bytes} bytes in {s.Calls} calls").ToList());
    }
}
