using System.Diagnostics;
using Desktop.Bench;
using Desktop.Options;

namespace Desktop.Tests.Bench;

/// <summary>
/// Which call sites allocate in the steady part of a headless race of the whole game (analytics, ads, panels,
/// runners, pickups): bytes are counted per call site by the loop's allocation ledger, so the figure is exact.
/// The race is played twice and the second one counted, as the race bench does: code that runs for the first
/// time in the process (type set-up, compiled code's own records) is not part of a race's cost.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyRaceAllocationTests
{
    [Theory]
    [InlineData("1", "line")] // the player wins: landings, pickups, tweens, sliders
    [InlineData("1", "circle")] // the rival arrives first: its banner and the finish effects show mid-race
    [InlineData("7", "line")] // the rival bumps into stored shapes and takes new springs
    [InlineData("15", "circle")] // a level with more scripts than the loop's lists first held, some shown late
    [InlineData("25", "line")] // runners and moving platforms meet: the physics library joins and splits islands
    public void NoCallSiteAllocatesInASteadyRace(string level, string stroke)
    {
        var options = OptionParser.Parse(["--headless", "--level", level, "--stroke", stroke, "--quit-after-race"]).Options!;
        RaceRun.Play(options, Stopwatch.StartNew(), countSites: true);
        var run = RaceRun.Play(options, Stopwatch.StartNew(), countSites: true);

        Assert.True(run.SteadyFrames > 300, $"the race had only {run.SteadyFrames} steady frames");
        Assert.Empty(run.Sites.Select(s => $"{s.Site}: {s.Bytes} bytes in {s.Calls} calls"));
    }
}
