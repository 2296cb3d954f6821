/*
 * Runs one race in a child process and hands back its result line, so a test can check what a
 * server received from the desktop program. RunAsync starts Desktop.dll under the dotnet host,
 * waits for it within a fixed limit, then checks the exit code before it looks for the line. A
 * missing program, a timeout or a non-zero exit fails the calling test.
 */
using System.Diagnostics;

namespace Server.Tests.Support;

/// <summary>A real race of the game: the desktop program, headless, sending its app events to a server.</summary>
public static class HeadlessRace
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    /// <summary>Plays <paramref name="level"/> with <paramref name="stroke"/> in its own data folder (its own device) and returns the program's race line.</summary>
    public static async Task<string> RunAsync(Uri server, string dataFolder, int level, string stroke)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        Assert.True(File.Exists(desktop), $"Desktop.dll is not next to the tests in {AppContext.BaseDirectory}");
        var start = new ProcessStartInfo(Engine.Testing.DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { desktop, "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stroke", stroke,
                     "--quit-after-race", "--max-race-seconds", "120", "--data-dir", dataFolder, "--server", server.AbsoluteUri })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes are read from the start: a child that fills an unread pipe blocks on its next
        // write and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(s_limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the race of level {level} did not end within {s_limit.TotalSeconds} s");
        }
        var text = await output + await errors;
        Assert.True(process.ExitCode == 0, $"the race of level {level} exited with {process.ExitCode}: {text}");
        // Single also fails the test when the program printed no race line or more than one.
        return text.Split('\n').Single(l => l.StartsWith("race: ", StringComparison.Ordinal));
    }
}
