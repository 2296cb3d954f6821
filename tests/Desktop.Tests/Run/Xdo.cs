namespace Desktop.Tests.Run;

/// <summary>Injected X input and window lookups through xdotool (CI runs the tests under xvfb-run with it installed).</summary>
internal static class Xdo
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);

    /// <summary>Fails the test at once, with what to do, when there is no display or no xdotool.</summary>
    public static void Require()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");
        var (found, _) = ChildProcess.Run("sh", ["-c", "command -v xdotool"], StepLimit);
        Assert.True(found == 0, "xdotool is missing: run .ci/setup (apt-get install xdotool)");
    }

    /// <summary>Runs xdotool with <paramref name="args"/> and returns its output; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var (code, output) = ChildProcess.Run("xdotool", args, StepLimit);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    /// <summary>The id of the window titled "Spring Dash" of process <paramref name="pid"/>, waiting for it to appear.</summary>
    public static string GameWindow(int pid) => FirstId(Run("search", "--sync", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Spring Dash"));

    /// <summary>The first window id in xdotool's output.</summary>
    public static string FirstId(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First(l => l.Length > 0 && l.All(char.IsDigit));
}
