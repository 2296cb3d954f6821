using System.Diagnostics;
using Game.Races;

namespace Desktop.Play;

/// <summary>--replay: re-runs a tape headless and prints the race line and the tape line the recording run printed.</summary>
public static class ReplayCommand
{
    /// <summary>Longest tape re-run here, in game seconds: an hour, far beyond any race.</summary>
    public const double MaxGameSeconds = 3600;

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        var wall = Stopwatch.StartNew();
        var tape = TapeFiles.TryRead(path, out var readError);
        if (tape is null)
        {
            error.WriteLine($"Desktop: --replay: {readError!.Message}");
            return ExitCodes.TapeRefused;
        }
        var result = TapeReplay.Run(tape, Path.Combine(AppContext.BaseDirectory, "assets"), MaxGameSeconds);
        if (result.Refused is { } refused)
        {
            error.WriteLine($"Desktop: --replay: refused: {refused.Message}");
            return ExitCodes.TapeRefused;
        }
        var seen = result.Seen;
        output.WriteLine(new RaceReport(tape.Level, seen.Outcome.ToString(), seen.Gold, result.WatchedRaceSeconds ?? 0f, result.FrameCount, wall.Elapsed.TotalSeconds).Format());
        output.WriteLine(TapeLine.Format(tape.Level, seen));
        if (result.Difference(tape) is { } difference)
        {
            error.WriteLine($"Desktop: --replay: the re-run differs from the tape: {difference}");
            return ExitCodes.TapeDiffers;
        }
        return ExitCodes.Done;
    }
}
