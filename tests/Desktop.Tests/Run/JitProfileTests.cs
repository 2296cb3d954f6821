/*
 * Starts the real program twice as a child process for one frame each, once in a window and once
 * with --headless, then compares what the two runs left in their data folders. Each run must exit
 * with 0 before the folders are looked at, so a failed start is reported with the program's output
 * and not as a missing profile.
 */
namespace Desktop.Tests.Run;

/// <summary>A windowed game notes the methods its start compiled in the data folder; a headless run does not.</summary>
[Collection(DisplayCollection.Name)]
public class JitProfileTests
{
    private const string GameProfile = "startup-GameSession.jitprofile";
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void AWindowedGame_WritesItsStartupProfile_AndAHeadlessOneDoesNot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");
        using var windowed = new TempFolder();
        // A folder of its own, since the last check expects no *.jitprofile here and the windowed
        // run's file would break it.
        using var headless = new TempFolder();

        using (var desktop = ChildProcess.StartDesktop(["--frames", "1", "--data-dir", windowed.Path]))
        {
            var (code, output) = desktop.Wait(TimeLimit);
            Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        }
        using (var desktop = ChildProcess.StartDesktop(["--headless", "--frames", "1", "--data-dir", headless.Path]))
        {
            var (code, output) = desktop.Wait(TimeLimit);
            Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        }

        var profile = new FileInfo(Path.Combine(windowed.Path, GameProfile));
        Assert.True(profile.Exists && profile.Length > 0, $"no profile in {windowed.Path}");
        Assert.Empty(Directory.GetFiles(headless.Path, "*.jitprofile"));
    }
}
