using System.Diagnostics;
using System.Text.Json;
using Desktop.Bench;
using Desktop.Options;

namespace Desktop.Tests.Bench;

/// <summary>
/// Every level with several strokes: no single frame of a steady race allocates a byte on the main thread (the
/// worst frame counts, not the average). Each race is played twice and the second one counted, as the race
/// bench does, so that code running for the first time in the process is not counted as a race's cost.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class EveryFrameAllocationTests
{
    [Theory]
    [InlineData("line")] // the player wins most levels: landings, pickups, tweens, sliders
    [InlineData("circle")] // the rival often arrives first: its banner and the finish effects show mid-race
    [InlineData("zigzag")] // a low, quick shape: other landings and other pickups
    public void NoFrameOfASteadyRaceOfAnyLevelAllocates(string stroke)
    {
        var faults = new List<string>();
        for (var level = 1; level <= LevelCount(); level++)
        {
            RaceRun.Play(Race(level, stroke), Stopwatch.StartNew(), countSites: false);
            var run = RaceRun.Play(Race(level, stroke), Stopwatch.StartNew(), countSites: false);
            Assert.True(run.Ended, $"level {level} with {stroke} did not end");
            if (run.WorstFrameBytes == 0)
                continue;
            // The same race again with its call sites counted, to say where the bytes came from.
            var sites = RaceRun.Play(Race(level, stroke), Stopwatch.StartNew(), countSites: true).Sites;
            faults.Add($"level {level}: worst frame {run.WorstFrameBytes} bytes, {run.AllocatingFrames} of {run.SteadyFrames} frames allocating; sites: "
                + string.Join("; ", sites.Select(s => $"{s.Site} {s.Bytes} bytes in {s.Calls} calls")));
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static DesktopOptions Race(int level, string stroke) =>
        OptionParser.Parse(["--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stroke", stroke, "--quit-after-race"]).Options!;

    private static int LevelCount()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets/Resources/Data/LevelData.asset")));
        return list.RootElement.GetProperty("levelObjs").GetArrayLength();
    }
}
