using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests.Run;

/// <summary>Injected X input and window lookups through xdotool (CI runs the tests under xvfb-run with it installed).</summary>
internal static class Xdo
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);

    /// <summary>How long a starting program may take to show its window on a loaded machine.</summary>
    private static readonly TimeSpan WindowLimit = TimeSpan.FromSeconds(45);

    private static readonly TimeSpan FocusLimit = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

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
        var (code, output) = Try(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    /// <summary>
    /// The id of the window titled "Spring Dash" of <paramref name="game"/> once it is mapped. The window exists
    /// with its title a moment before it is mapped (longer on a loaded machine), and focusing or clicking it in
    /// between fails, so only a viewable window counts. Fails with the program's output if it ends first.
    /// </summary>
    public static string GameWindow(ChildProcess game)
    {
        var pid = game.Id.ToString(CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < WindowLimit)
        {
            if (game.HasExited)
            {
                var (code, output) = game.Wait(StepLimit);
                Assert.Fail($"the program ended ({code}) before its window showed:\n{output}");
            }
            var (found, ids) = Try("search", "--onlyvisible", "--pid", pid, "--name", "^Spring Dash$");
            if (found == 0 && FirstIdOrNull(ids) is { } id)
                return id;
            Thread.Sleep(Poll);
        }
        Assert.Fail($"process {pid} showed no viewable 'Spring Dash' window within {WindowLimit.TotalSeconds} s");
        return "";
    }

    /// <summary>
    /// Gives window <paramref name="id"/> the keyboard and checks that it has it, retrying for a bounded time
    /// (without a window manager nothing else does it); fails with the last xdotool answer.
    /// </summary>
    public static void Focus(string id)
    {
        var clock = Stopwatch.StartNew();
        var last = "";
        while (clock.Elapsed < FocusLimit)
        {
            var (code, output) = Try("windowfocus", id);
            last = $"windowfocus ({code}): {output.Trim()}";
            if (code == 0)
            {
                var (asked, focused) = Try("getwindowfocus");
                last = $"getwindowfocus ({asked}): {focused.Trim()}";
                if (asked == 0 && FirstIdOrNull(focused) == id)
                    return;
            }
            Thread.Sleep(Poll);
        }
        Assert.Fail($"window {id} did not take the keyboard focus within {FocusLimit.TotalSeconds} s; last answer: {last}");
    }

    /// <summary>The first window id in xdotool's output; fails when there is none.</summary>
    public static string FirstId(string output) =>
        FirstIdOrNull(output) ?? throw new Xunit.Sdk.XunitException($"no window id in xdotool's output: '{output}'");

    private static string? FirstIdOrNull(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => l.Length > 0 && l.All(char.IsDigit));

    private static (int Code, string Output) Try(params string[] args) => ChildProcess.Run("xdotool", args, StepLimit);
}
