using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>Starts the real program in a window (CI runs the tests under xvfb-run) and looks at its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public class WindowedSmokeTests
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void TheDemo_ShowsALitCourse_InAScreenshot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shot.png");

        using var desktop = ChildProcess.StartDesktop(["--demo", "--frames", "120", "--screenshot", shot, "--width", "540", "--height", "960", "--data-dir", Path.Combine(temp.Path, "data")]);
        var (code, output) = desktop.Wait(TimeLimit);

        Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        var picture = new Picture(image);
        Assert.True(picture.DistinctColours() > 200, $"only {picture.DistinctColours()} colours: blank or flat");
        Assert.True(picture.CommonestColourShare() < 0.6, $"one colour covers {picture.CommonestColourShare():P0} of the picture");
        // The course fills the lower middle; light and shade there must differ clearly.
        var spread = picture.LuminanceSpread(0.15, 0.85, 0.35, 0.95);
        Assert.True(spread > 40, $"luminance over the course varies by only {spread} of 255: unlit?");
        // Right way up: the sky (blue above red) at the top, something else at the bottom.
        var top = picture.MeanColour(0.3, 0.7, 0.0, 0.03);
        var bottom = picture.MeanColour(0.3, 0.7, 0.93, 1.0);
        Assert.True(top.B > top.R + 30, $"the top is not sky-coloured ({top})");
        Assert.True(bottom != top, "the bottom looks like the sky");
    }

    [Fact]
    public void WithoutADisplay_TheProgramSaysSo_AndExitsOne()
    {
        using var temp = new TempFolder();

        using var desktop = ChildProcess.StartDesktop(["--frames", "5", "--data-dir", temp.Path], "DISPLAY", "WAYLAND_DISPLAY");
        var (code, output) = desktop.Wait(TimeLimit);

        Assert.True(code == 1, $"Desktop exited with {code}:\n{output}");
        Assert.Contains("cannot open a window: DISPLAY is not set", output);
    }
}
