using System.Text.RegularExpressions;

namespace Desktop.Tests.Run;

/// <summary>
/// A race in the real program's window, drawn with the mouse (xdotool under xvfb-run) and taped with --record,
/// re-runs headless with --replay to the same race line and the same final state.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedTapeTests
{
    private static readonly TimeSpan RaceLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ReplayLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void AMouseDrawnWindowedRace_ReplaysToTheIdenticalState()
    {
        Xdo.Require();
        using var temp = new TempFolder();
        var tape = Path.Combine(temp.Path, "race.tape");
        var data = Path.Combine(temp.Path, "data");

        string recorded;
        // The 540x960 layout: the drawing area spans window pixels x 20..520 and y 640..940 (from the top).
        using (var desktop = ChildProcess.StartDesktop(["--level", "3", "--record", tape, "--quit-after-race", "--max-race-seconds", "60",
                   "--width", "540", "--height", "960", "--data-dir", data]))
        {
            var id = Xdo.GameWindow(desktop);
            // The level shows and its drawing panel opens within the first frames after the window appears.
            Thread.Sleep(1500);
            // A zigzag, then a while later a straight stroke: the second reshapes the runner mid-race (or starts
            // the race, should the first have come before the panel on a loaded machine).
            var zigzag = new List<string> { "mousemove", "--window", id, "70", "760", "mousedown", "1", "sleep", "0.1" };
            for (var i = 1; i <= 12; i++)
                zigzag.AddRange(["mousemove", "--window", id, $"{70 + i * 32}", i % 2 == 0 ? "760" : "840", "sleep", "0.04"]);
            zigzag.AddRange(["sleep", "0.1", "mouseup", "1", "sleep", "3"]);
            Xdo.Run([.. zigzag]);
            var line = new List<string> { "mousemove", "--window", id, "70", "790", "mousedown", "1", "sleep", "0.1" };
            for (var x = 86; x <= 470; x += 16)
                line.AddRange(["mousemove", "--window", id, $"{x}", "790", "sleep", "0.04"]);
            line.AddRange(["sleep", "0.1", "mouseup", "1"]);
            Xdo.Run([.. line]);
            int code;
            (code, recorded) = desktop.Wait(RaceLimit);
            Assert.True(code == 0, $"the recording run exited with {code}:\n{recorded}");
        }
        Assert.True(File.Exists(tape), $"no tape was written:\n{recorded}");
        Assert.Equal(File.ReadAllBytes(tape), File.ReadAllBytes(Path.Combine(data, "last-race.tape")));
        Assert.InRange(new FileInfo(tape).Length, 1, 4096);

        using var replay = ChildProcess.StartDesktop(["--replay", tape]);
        var (replayCode, replayed) = replay.Wait(ReplayLimit);

        Assert.True(replayCode == 0, $"the replay exited with {replayCode}:\n{replayed}\nrecorded:\n{recorded}");
        Assert.Equal(TapeLine(recorded), TapeLine(replayed));
        Assert.Equal(RaceLine.Single(recorded) with { Wall = 0 }, RaceLine.Single(replayed) with { Wall = 0 });
        Assert.Equal(3, RaceLine.Single(recorded).Level);
    }

    private static string TapeLine(string output)
    {
        var lines = Regex.Matches(output, @"^tape: level=\d+ result=\w+ gold=\d+ time=\S+ frames=\d+ state=[0-9a-f]{16}$", RegexOptions.Multiline);
        Assert.True(lines.Count == 1, $"expected one tape line in:\n{output}");
        return lines[0].Value;
    }
}
