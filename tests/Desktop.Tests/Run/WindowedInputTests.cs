using System.Diagnostics;
using System.Globalization;
using Desktop.Capture;
using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>
/// Drives the real program's window with injected X input (xdotool under xvfb-run): F11 makes it full screen
/// and a held mouse button shows the demo's press ring under the pointer, the right way up.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedInputTests
{
    // A picture every ShotEvery frames; the run is long enough never to end before the test has its picture,
    // however slow the machine, and is ended by the test once it has it.
    private const int ShotEvery = 30;
    private const int Shots = 100;

    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan PictureLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void F11_GoesFullScreen_AndThePointerIsSeenWhereItPresses()
    {
        Xdo.Require();
        var geometry = Xdo.Run("getdisplaygeometry");
        var size = geometry.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "input.png");
        var frames = string.Join(',', Enumerable.Range(1, Shots).Select(i => (i * ShotEvery).ToString(CultureInfo.InvariantCulture)));

        string picturePath;
        using (var desktop = ChildProcess.StartDesktop(["--demo", "--frames", $"{(Shots + 1) * ShotEvery}", "--screenshot", shot, "--screenshot-at", frames, "--data-dir", Path.Combine(temp.Path, "data")]))
        {
            try
            {
                var id = Xdo.GameWindow(desktop);
                Xdo.Run("mousemove", "--window", id, "100", "100");
                Xdo.Focus(id);
                Xdo.Run("key", "F11");
                WaitForSize(desktop, id, size[0], size[1]);
                Xdo.Run("mousemove", "300", "500", "mousedown", "1");
                // The first picture taken a whole interval after the press surely shows it; the one after that
                // existing means it has been written out.
                var pressed = LastShot(shot);
                picturePath = ScreenshotPlan.FramePath(shot, pressed + 2 * ShotEvery);
                var later = ScreenshotPlan.FramePath(shot, pressed + 3 * ShotEvery);
                WaitFor(desktop, () => File.Exists(later), () => $"no picture of frame {pressed + 3 * ShotEvery} within {PictureLimit.TotalSeconds} s of the press");
            }
            finally
            {
                ChildProcess.Run("xdotool", ["mouseup", "1"], StepLimit);
            }
        }

        var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(picturePath), ColorComponents.RedGreenBlue));
        Assert.Equal(size[0], picture.Width);
        Assert.Equal(size[1], picture.Height);
        static bool Ring(int r, int g, int b) => r > 200 && g is > 100 and < 190 && b < 120;
        Assert.True(picture.CountNear(300, 500, 24, Ring) > 40, "no press ring under the pointer");
        Assert.True(picture.CountNear(300, size[1] - 500, 24, Ring) < 5, "the press ring is mirrored top to bottom");
    }

    /// <summary>Waits until window <paramref name="id"/> is <paramref name="width"/>×<paramref name="height"/>.</summary>
    private static void WaitForSize(ChildProcess desktop, string id, int width, int height)
    {
        var last = "";
        WaitFor(desktop, () =>
        {
            last = Xdo.Run("getwindowgeometry", "--shell", id);
            return last.Contains($"WIDTH={width}\n", StringComparison.Ordinal) && last.Contains($"HEIGHT={height}\n", StringComparison.Ordinal);
        }, () => $"F11 did not make the window {width}×{height}: {last.ReplaceLineEndings(" ")}");
    }

    /// <summary>The highest frame whose picture exists now (0 before the first).</summary>
    private static int LastShot(string shot)
    {
        var last = 0;
        for (var frame = ShotEvery; frame <= Shots * ShotEvery && File.Exists(ScreenshotPlan.FramePath(shot, frame)); frame += ShotEvery)
            last = frame;
        return last;
    }

    /// <summary>Polls <paramref name="condition"/> for a bounded time; fails with <paramref name="failure"/>, or with the output if the program ends first.</summary>
    private static void WaitFor(ChildProcess desktop, Func<bool> condition, Func<string> failure)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < PictureLimit)
        {
            if (condition())
                return;
            if (desktop.HasExited)
            {
                var (code, output) = desktop.Wait(StepLimit);
                Assert.Fail($"the program ended ({code}) while the test waited:\n{output}");
            }
            Thread.Sleep(100);
        }
        Assert.Fail(failure());
    }
}
