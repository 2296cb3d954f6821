namespace Desktop.Tests.Run;

/// <summary>The start-up reference, a plain window, marks its start-up in the same form as the game.</summary>
[Collection(DisplayCollection.Name)]
public class BlankWindowTraceTests
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void TheBlankWindow_PrintsItsWindowMarks_InTheOrderTheyHappened()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");

        using var desktop = ChildProcess.StartDesktop(["--blank-window", "--startup-trace"]);
        var (code, output) = desktop.Wait(TimeLimit);

        Assert.True(code == 0, $"Desktop exited with {code}:\n{output}");
        StartupTraceTests.AssertMarks(output, ["before-entry", "window-opening", "window-open", "frame-drawn"]);
    }
}
