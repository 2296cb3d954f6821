namespace Desktop.Tests.Run;

/// <summary>
/// The ad demo in a real window under xvfb-run, clicked with injected X input: the rewarded rule is loaded and
/// played, its full-window ad is watched until the reward, and a click on its close button ends it; the demo's
/// list (also written to its output) shows the success.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowedAdsDemoTests
{
    // Window pixels (origin top-left) of the 540×960 layout: the rewarded rule's buttons and the ad's close button.
    private const int LoadX = 277;
    private const int PlayX = 372;
    private const int RewardedRowY = 107;
    private const int CloseX = 270;
    private const int CloseY = 740;

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_rewarded_ad_is_shown_closed_by_a_click_and_its_success_listed()
    {
        Xdo.Require();
        using var temp = new TempFolder();
        using var desktop = ChildProcess.StartDesktop(["--demo", "ads", "--width", "540", "--height", "960", "--frames", "900", "--data-dir", temp.Path]);
        var id = Xdo.GameWindow(desktop);
        // The sandbox answers its first loads one second after the window opens.
        Thread.Sleep(2500);
        Click(id, LoadX, RewardedRowY);
        Thread.Sleep(500);
        Click(id, PlayX, RewardedRowY);
        // The reward is earned after five seconds of watching.
        Thread.Sleep(6500);
        Click(id, CloseX, CloseY);

        var (code, output) = desktop.Wait(RunLimit);

        Assert.True(code == 0, $"the demo ended with {code}: {output}");
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("ads: rule 100 load: success", lines);
        Assert.Contains(lines, l => l.StartsWith("ads: stat A--D--S+7+1+sandbox-rewarded-", StringComparison.Ordinal) && l.EndsWith("+2", StringComparison.Ordinal));
        Assert.Contains("ads: rule 100 play: success", lines);
    }

    private static void Click(string window, int x, int y) =>
        Xdo.Run("mousemove", "--window", window, $"{x}", $"{y}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
}
