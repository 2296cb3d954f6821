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
/// </summary>
public sealed class SteadyRaceAllocationTests
{
    // Frames of the race left out while pools, caches and tiered code settle (as in the race bench).
    private const int WarmupFrames = 120;

    [Fact]
    public void NoCallSiteAllocatesInASteadyRace()
    {
        using var data = new TempFolder();
        var options = OptionParser.Parse(["--headless", "--level", "1", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path]).Options!;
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

        Assert.True(steadyFrames > 300, $"the race had only {steadyFrames} steady frames");
        Assert.Empty(total.Sites().Select(s => $"{s.Site}: {s.Bytes} bytes in {s.Calls} calls"));
    }
}
