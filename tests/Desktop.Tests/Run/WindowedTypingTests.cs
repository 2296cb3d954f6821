using System.Globalization;
using Desktop.Capture;
using Game.Net;
using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>
/// Types into the Ranks panel's nickname field of the real program with injected X keys (xdotool, a key every
/// 30 ms) at the normal frame rate and at 8 frames a second, where several keys fall into each frame, and reads
/// back what was saved: every tap and every repeat of a held Backspace counts, in the order typed.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedTypingTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Window pixels (origin top-left) of the 540×960 layout: the hall's Ranks button and the panel's nickname field.
    private const int RanksX = 90;
    private const int RanksY = 51;
    private const int FieldX = 195;
    private const int FieldY = 689;

    // The program takes at most this many pictures; about 100 s of run, ended by the test long before.
    private const int Shots = 100;

    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    [Theory]
    [InlineData(60)]
    [InlineData(8)]
    public void Typed_taps_and_held_Backspace_all_reach_the_nickname_field(int fps)
    {
        Xdo.Require();
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var shot = Path.Combine(temp.Path, "typing.png");
        // A picture about once a second tells the test when the panel is up; the run (100 s) is ended by the test.
        var every = Math.Max(1, fps);
        var frames = string.Join(',', Enumerable.Range(1, Shots).Select(i => (i * every).ToString(CultureInfo.InvariantCulture)));
        using var desktop = ChildProcess.StartDesktop(["--width", $"{Width}", "--height", $"{Height}", "--fps", $"{fps}", "--data-dir", data,
            "--leaderboard", "--server", "http://127.0.0.1:9", "--frames", $"{(Shots + 1) * every}", "--screenshot", shot, "--screenshot-at", frames]);
        var id = Xdo.GameWindow(desktop);
        Xdo.Focus(id);
        // The first picture shows the hall: from then on the Ranks button takes clicks.
        Assert.True(TryWaitForShot(desktop, shot, every, _ => true, TimeSpan.FromSeconds(30)), "the program drew no frame");

        // A click whose press and release fall into one frame is never seen (frames are slow on a loaded
        // machine), so the button is clicked again until a picture shows the panel, a bounded number of times.
        var opened = false;
        for (var attempt = 0; attempt < 3 && !opened; attempt++)
        {
            Click(id, RanksX, RanksY);
            opened = TryWaitForShot(desktop, shot, every, picture => picture.CountNear(Width / 2, Height / 3, 20, Panel) > 1200, TimeSpan.FromSeconds(15));
        }
        Assert.True(opened, "the Ranks panel did not open after three clicks on Ranks");

        // Every letter typed is deleted again by as many taps: nothing is left to save.
        Click(id, FieldX, FieldY);
        Xdo.Run("type", "--delay", "30", "abcdefgh");
        Xdo.Run(["key", "--delay", "30", .. Enumerable.Repeat("BackSpace", 8), "Return"]);

        // A held Backspace repeats until the field is empty (raylib marks a repeat once a frame, so at 8 fps
        // it deletes 8 characters a second after the window system's repeat delay).
        Click(id, FieldX, FieldY);
        Xdo.Run("type", "--delay", "30", "abcdefghij");
        Xdo.Run("keydown", "BackSpace", "sleep", "3", "keyup", "BackSpace");

        Xdo.Run("type", "--delay", "30", "Bouncer");
        Xdo.Run(["key", "--delay", "30", .. Enumerable.Repeat("BackSpace", 7)]);
        Xdo.Run("type", "--delay", "30", "Springy");
        Xdo.Run("key", "Return");

        string? saved = null;
        StoredSetting.WaitFor(() => (saved = StoredSetting.Text(data, Leaderboard.NickNameKey)) is not null, StepLimit, Poll);
        Assert.Equal("Springy", saved);
    }

    private static bool Panel(int r, int g, int b) => r > 235 && g > 225 && b is > 200 and < 245 && r - b > 12;

    private static void Click(string id, int x, int y) =>
        Xdo.Run("mousemove", "--window", id, $"{x}", $"{y}", "mousedown", "1", "sleep", "0.5", "mouseup", "1", "sleep", "0.5");

    /// <summary>Waits up to <paramref name="limit"/> for a picture of a frame after now that passes <paramref name="shows"/>.</summary>
    private static bool TryWaitForShot(ChildProcess desktop, string shot, int every, Func<Picture, bool> shows, TimeSpan limit)
    {
        var first = Latest(shot, every) + 1;
        return StoredSetting.WaitFor(() =>
        {
            Assert.False(desktop.HasExited, "the program ended while the test waited");
            for (var frame = Latest(shot, every); frame >= first; frame--)
            {
                try
                {
                    var bytes = File.ReadAllBytes(ScreenshotPlan.FramePath(shot, frame * every));
                    if (shows(new Picture(ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue))))
                        return true;
                }
                catch (Exception e) when (e is IOException or InvalidOperationException)
                {
                    // Still being written: the next look sees it whole.
                }
            }
            return false;
        }, limit, Poll);
    }

    /// <summary>The index of the newest picture written so far (0 before the first).</summary>
    private static int Latest(string shot, int every)
    {
        var last = 0;
        while (File.Exists(ScreenshotPlan.FramePath(shot, (last + 1) * every)))
            last++;
        return last;
    }
}
