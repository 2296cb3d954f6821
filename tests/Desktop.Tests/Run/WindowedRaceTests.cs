using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>Plays a level unattended in the real program's window (CI runs the tests under xvfb-run) and looks at the result picture.</summary>
[Collection(DisplayCollection.Name)]
public class WindowedRaceTests
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void AnUnattendedRace_InAWindow_EndsOnTheResultPanel()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "result.png");

        // A small window keeps software drawing quick; the race limit ends a stuck race well inside the time limit.
        using var desktop = ChildProcess.StartDesktop(["--level", "1", "--stroke", "line", "--quit-after-race", "--max-race-seconds", "40",
            "--screenshot", shot, "--width", "360", "--height", "640", "--data-dir", Path.Combine(temp.Path, "data")]);
        var (code, output) = desktop.Wait(TimeLimit);

        Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        var line = RaceLine.Single(output);
        Assert.Equal(1, line.Level);
        Assert.Contains(line.Result, new[] { "Success", "UnLucky" });
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        Assert.Equal(360, picture.Width);
        Assert.Equal(640, picture.Height);
        // The result panel's cream card fills the middle of the picture once its fade-in is over.
        static bool Cream(int r, int g, int b) => r > 235 && g > 225 && b is > 195 and < 245 && r - b > 8;
        var cream = picture.CountNear(180, 300, 60, Cream);
        Assert.True(cream > 4000, $"the result panel is not shown in the middle of the picture ({cream} cream pixels):\n{output}");
    }
}
