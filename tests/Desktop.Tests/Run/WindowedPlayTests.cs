namespace Desktop.Tests.Run;

/// <summary>
/// Plays the real program the way a player does, with injected X input under xvfb-run: a stroke drawn with
/// the mouse on the drawing area starts the race, and a click on "Next" on the result panel goes on to the
/// next level. The store in the data folder shows each step: the race's gold reaches the total at the finish
/// and the next level is stored once the button is clicked.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedPlayTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Window pixels (origin top-left) of the 540×960 layout: the middle of the drawing area and the Next button.
    private const int StrokeY = 790;
    private const int StrokeFromX = 70;
    private const int StrokeToX = 470;
    private const int NextX = 370;
    private const int NextY = 565;

    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan RaceLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);

    [Fact]
    public void AStrokeDrawnWithTheMouse_RacesTheLevel_AndNextGoesOnToLevel2()
    {
        Xdo.Require();
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");

        using var desktop = ChildProcess.StartDesktop(["--width", $"{Width}", "--height", $"{Height}", "--data-dir", data]);
        var id = Xdo.GameWindow(desktop);
        // The level shows and its drawing panel opens within the first frames after the window appears.
        Thread.Sleep(1500);

        // One straight stroke across the area, a few pixels a frame, as a hand would draw it.
        var draw = new List<string> { "mousemove", "--window", id, $"{StrokeFromX}", $"{StrokeY}", "mousedown", "1", "sleep", "0.1" };
        for (var x = StrokeFromX + 16; x <= StrokeToX; x += 16)
            draw.AddRange(["mousemove", "--window", id, $"{x}", $"{StrokeY}", "sleep", "0.04"]);
        draw.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Xdo.Run([.. draw]);

        Assert.True(StoredSetting.WaitFor(() => StoredSetting.Int(data, "gold") > 0, RaceLimit, Poll),
            $"no gold reached the total within {RaceLimit.TotalSeconds} s: the race did not start, did not end or picked nothing up");
        // The result panel opens a second after the arrival and fades in over a third of a second.
        Thread.Sleep(2500);
        Xdo.Run("mousemove", "--window", id, $"{NextX}", $"{NextY}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

        Assert.True(StoredSetting.WaitFor(() => StoredSetting.Int(data, "currentLevel") == 2, StepLimit, Poll), "clicking Next did not store level 2");
    }
}
