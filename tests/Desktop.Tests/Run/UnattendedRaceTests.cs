/*
 * Each test passes Play a command line with a fresh TempFolder as data directory, then checks the
 * exit code and the output, mostly through RaceLine. Where progress matters it also opens the
 * settings store in that folder after the run. The store is declared after the folder, so it is
 * disposed first and the folder is deleted last.
 */
using Engine.Settings;

namespace Desktop.Tests.Run;

/// <summary>
/// Whole unattended races of the real game, headless and in-process: the stroke is drawn through the pointer,
/// the run quits when the result panel shows and prints its race line; stuck races time out; progress is kept
/// in the data folder from one run to the next.
/// </summary>
public class UnattendedRaceTests
{
    /// <summary>
    /// Seconds per frame at 60 frames a second. A 10-second race is thus about 600 frames, and its
    /// whole run must take roughly 660 to 800.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData("circle")]
    [InlineData("line")]
    [InlineData("tall")]
    [InlineData("zigzag")]
    public void ACanonicalStroke_RacesLevel1ToTheResultPanel(string stroke)
    {
        using var data = new TempFolder();

        var (code, output) = Play("--headless", "--level", "1", "--stroke", stroke, "--quit-after-race", "--data-dir", data.Path);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        var line = RaceLine.Single(output);
        Assert.Equal(1, line.Level);
        Assert.Contains(line.Result, new[] { "Success", "UnLucky" });
        Assert.InRange(line.Time, 1.0, 300.0);
        // The run lasts the race plus the level's start and the result panel's second and fade.
        Assert.InRange(line.Frames, (int)(line.Time / Frame) + 60, (int)(line.Time / Frame) + 200);
        Assert.True(line.Wall > 0.0 && line.Wall < line.Time, $"a headless race should beat real time: {line.Wall} s for {line.Time} s");
        using var store = SqliteSettingsStore.Open(data.Path);
        // A printed gold count has no minus sign, so the default of -1 makes a missing key fail
        // even when the race earned 0.
        Assert.Equal(line.Gold, store.GetInt("gold", -1));
        Assert.Equal(1, store.GetInt("currentLevel", -1));
    }

    [Fact]
    public void ARaceThatOutlastsItsLimit_EndsAsTimeout_WithExitCode3()
    {
        using var data = new TempFolder();

        var (code, output) = Play("--headless", "--stroke", "line", "--quit-after-race", "--max-race-seconds", "1", "--data-dir", data.Path);

        Assert.True(code == 3, $"exit {code}:\n{output}");
        var line = RaceLine.Single(output);
        Assert.Equal("Timeout", line.Result);
        // Up to two frames of overshoot are allowed, so the time may reach about 1.033 s.
        Assert.InRange(line.Time, 1.0, 1.0 + 2 * Frame);
        // The race's gold never reaches the total when the race did not end.
        using var store = SqliteSettingsStore.Open(data.Path);
        // The default of 0 lets the test pass whether the key is absent or stored as 0.
        Assert.Equal(0, store.GetInt("gold", 0));
    }

    [Fact]
    public void WithoutAStroke_TheLevelTimesOutFromWhenItWasShown()
    {
        using var data = new TempFolder();

        var (code, output) = Play("--headless", "--quit-after-race", "--max-race-seconds", "2", "--data-dir", data.Path);

        Assert.True(code == 3, $"exit {code}:\n{output}");
        var line = RaceLine.Single(output);
        Assert.Equal("Timeout", line.Result);
        // No race began, so its time stays 0 while the limit still runs: 2 s at 60 frames a second
        // is 120 frames, plus up to 10 for the start.
        Assert.Equal(0.0, line.Time);
        Assert.InRange(line.Frames, 120, 130);
    }

    [Fact]
    public void LevelAndGold_SurviveARestart_AndLevelStoresTheLevelToPlay()
    {
        using var data = new TempFolder();

        var (code1, output1) = Play("--headless", "--level", "2", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path);
        var first = RaceLine.Single(output1);
        // No level is given here, so the 2 expected below can only come from what the first run
        // stored.
        var (code2, output2) = Play("--headless", "--stroke", "zigzag", "--quit-after-race", "--data-dir", data.Path);
        var second = RaceLine.Single(output2);
        var (code3, output3) = Play("--headless", "--level", "3", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path);
        var third = RaceLine.Single(output3);

        Assert.Equal([0, 0, 0], new[] { code1, code2, code3 });
        Assert.Equal(2, first.Level);
        Assert.Equal(2, second.Level);
        Assert.Equal(3, third.Level);
        Assert.True(first.Gold + second.Gold + third.Gold > 0, "no gold was picked up in three races");
        using var store = SqliteSettingsStore.Open(data.Path);
        // Equality with the sum shows that each run adds its gold to the stored total instead of
        // replacing it.
        Assert.Equal(first.Gold + second.Gold + third.Gold, store.GetInt("gold", -1));
        Assert.Equal(3, store.GetInt("currentLevel", -1));
    }

    [Fact]
    public void WithoutQuitAfterRace_TheRunPrintsNoRaceLine_AndStopsAtItsFrameLimit()
    {
        using var data = new TempFolder();

        // Without the quit option the frame limit of 300, five seconds at 60 a second, is what
        // ends the run, with exit code 0.
        var (code, output) = Play("--headless", "--stroke", "line", "--frames", "300", "--data-dir", data.Path);

        Assert.Equal(0, code);
        Assert.DoesNotContain("race:", output);
    }

    /// <summary>
    /// Runs the program inside the test process. Both writers are the same, so error text also
    /// lands in the output that failure messages show.
    /// </summary>
    private static (int Code, string Output) Play(params string[] args)
    {
        var output = new StringWriter();
        var code = Program.Run(args, output, output);
        return (code, output.ToString());
    }
}
