using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>
/// The hall's sound button under xvfb-run with injected X input: a click turns sound off and stores it; after a
/// restart the button shows the stored setting, and M turns sound back on from it.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedSoundTests
{
    // Window pixels (origin top-left) of the 540×960 layout: the sound button under the gold, top right.
    private const int ButtonX = 490;
    private const int ButtonY = 127;
    private const int IconRadius = 24;
    private const int ShotFrame = 45;

    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void TheSoundButton_TurnsSoundOff_AndTheStoredSettingSurvivesARestart()
    {
        Xdo.Require();
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var before = Path.Combine(temp.Path, "before.png");
        var after = Path.Combine(temp.Path, "after.png");

        using (var first = StartHall(data, before))
        {
            var id = Xdo.GameWindow(first);
            WaitForPicture(before);
            Assert.Equal(1L, StoredSetting.Int(data, "soundOn") ?? 1L);
            Xdo.Run("mousemove", "--window", id, $"{ButtonX}", $"{ButtonY}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Assert.True(StoredSetting.WaitFor(() => StoredSetting.Int(data, "soundOn") == 0, StepLimit, Poll), "clicking the sound button did not store sound off");
        }

        using (var second = StartHall(data, after))
        {
            var id = Xdo.GameWindow(second);
            WaitForPicture(after);
            Assert.Equal(0L, StoredSetting.Int(data, "soundOn"));
            Xdo.Focus(id);
            Xdo.Run("key", "m");
            // M flips what the program read at start: 1 now proves it started from the stored 0.
            Assert.True(StoredSetting.WaitFor(() => StoredSetting.Int(data, "soundOn") == 1, StepLimit, Poll), "M did not turn sound back on");
        }

        var on = Load(Numbered(before));
        var off = Load(Numbered(after));
        Assert.True(Differing(on, off, ButtonX, ButtonY, IconRadius) > 60, "the sound button shows the same icon with sound on and off");
        Assert.True(Differing(on, off, 430, 52, IconRadius) < 20, "the gold box beside the button should look the same in both runs");
    }

    private static ChildProcess StartHall(string data, string shot) =>
        ChildProcess.StartDesktop(["--width", "540", "--height", "960", "--data-dir", data, "--screenshot", shot, "--screenshot-at", $"{ShotFrame}"]);

    /// <summary>
    /// Waits for the picture of frame <see cref="ShotFrame"/>: the hall is up and taking input by then (the first
    /// frames, which load the level, can take seconds on a slow machine).
    /// </summary>
    private static void WaitForPicture(string shot)
    {
        Assert.True(StoredSetting.WaitFor(() => File.Exists(Numbered(shot)), StepLimit, Poll), $"frame {ShotFrame} was not reached within {StepLimit.TotalSeconds} s");
        // The file may still be being written.
        Thread.Sleep(300);
    }

    private static string Numbered(string shot) => Path.ChangeExtension(shot, null) + $"-{ShotFrame}.png";

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture of frame {ShotFrame} at {path}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>Pixels around (x, y) whose colour differs clearly between the two pictures.</summary>
    private static int Differing(ImageResult a, ImageResult b, int x, int y, int radius)
    {
        var count = 0;
        for (var py = y - radius; py < y + radius; py++)
            for (var px = x - radius; px < x + radius; px++)
            {
                var i = (py * a.Width + px) * 3;
                var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                if (d > 90)
                    count++;
            }
        return count;
    }
}
