using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>
/// Drives the real program's window with injected X input (xdotool under xvfb-run): F11 makes it full screen
/// and a held mouse button shows the demo's press ring under the pointer, the right way up.
/// </summary>
public class WindowedInputTests
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);

    [Fact]
    public void F11_GoesFullScreen_AndThePointerIsSeenWhereItPresses()
    {
        Xdo.Require();
        var geometry = Xdo.Run("getdisplaygeometry");
        var size = geometry.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "input.png");

        using var desktop = ChildProcess.StartDesktop(["--demo", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data")]);
        int code;
        string output;
        try
        {
            var id = Xdo.GameWindow(desktop.Id);
            Xdo.Run("mousemove", "--window", id, "100", "100");
            // Without a window manager nothing gives the new window the keyboard: focus it.
            Xdo.Run("windowfocus", "--sync", id);
            Thread.Sleep(200);
            Xdo.Run("key", "F11");
            Thread.Sleep(600);
            Xdo.Run("mousemove", "300", "500", "mousedown", "1");
            (code, output) = desktop.Wait(TimeLimit);
        }
        finally
        {
            ChildProcess.Run("xdotool", ["mouseup", "1"], StepLimit);
        }

        Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        Assert.Equal(size[0], picture.Width);
        Assert.Equal(size[1], picture.Height);
        static bool Ring(int r, int g, int b) => r > 200 && g is > 100 and < 190 && b < 120;
        Assert.True(picture.CountNear(300, 500, 24, Ring) > 40, "no press ring under the pointer");
        Assert.True(picture.CountNear(300, size[1] - 500, 24, Ring) < 5, "the press ring is mirrored top to bottom");
    }

}
