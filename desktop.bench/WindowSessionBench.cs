using System.Diagnostics;
using System.Globalization;
using System.Text;
using Desktop.Bench.Session;
using Desktop.Options;
using Desktop.Play;
using Engine.Raylib.Window;
using Game.UI.Strokes;

namespace Desktop.Bench;

/// <summary>
/// Plays a whole session in the window (hall, race, result, Next, race, result, Retry, race, result) through the
/// real pointer and prints every frame longer than the threshold with what happened in it, then the longest frame
/// of each stage and of the stretch from the first hall to the last result.
/// </summary>
public static class WindowSessionBench
{
    /// <summary>Frames at least this long are listed (longer when the target frame rate is slower).</summary>
    public const double ListFromMs = 16.0;

    /// <summary>The target: no frame from the hall to the result longer than this.</summary>
    public const double TargetMs = 50.0;

    /// <summary>Runs the session; 0 when it was played to its end, 1 when no window opened or the script got stuck.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var stroke = options.Stroke ?? RaceBench.DefaultStroke;
        // Not unattended: the script, not the game's unattended player, draws the strokes and presses the buttons.
        var play = options with { Stroke = null, StrokePoints = null, QuitAfterRace = false, Level = options.Level ?? 1 };
        var game = new GameSession(play, output, Stopwatch.StartNew());
        var script = new SessionScript(options.StrokePoints ?? CanonicalStroke.Points(RaceBench.DefaultStroke)!, game.Watcher);
        var session = new ScriptedSession(game, script);
        var fps = options.Fps ?? new WindowSettings().TargetFps;
        var listFrom = fps > 0 ? Math.Max(ListFromMs, 1.25 * 1000.0 / fps) : ListFromMs;
        output.WriteLine(string.Create(c, $"window session: level {play.Level}, stroke {stroke}, {fps} fps target, listing frames of {listFrom:0.0} ms or more; load average {LoadAverage()}"));

        var code = new DesktopRunner(play, session, output).Run();
        Report(session.Frames, listFrom, output);
        if (script.Failure is { } failure)
        {
            output.WriteLine($"window session: {failure}");
            return ExitCodes.CannotStart;
        }
        if (code == 0 && !script.Done)
            output.WriteLine("window session: the run ended before the session did");
        return code != 0 ? code : script.Done ? ExitCodes.Done : ExitCodes.CannotStart;
    }

    private static void Report(IReadOnlyList<FrameRecord> frames, double listFrom, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var slow = frames.Where(f => f.Ms >= listFrom || f.Happened.Length > 0).ToList();
        output.WriteLine(string.Create(c, $"frames of {listFrom:0.0} ms or more, and those where something happened: {slow.Count} of {frames.Count}"));
        foreach (var f in slow)
            output.WriteLine(Describe(f));
        foreach (var stage in new[] { "hall", "race", "result" })
        {
            var of = frames.Where(f => f.InSession && f.Stage.StartsWith(stage, StringComparison.Ordinal)).ToList();
            if (of.Count > 0)
                output.WriteLine(string.Create(c, $"{stage,-6} frames: n={of.Count} p50={Percentile(of, 50):0.0}ms p99={Percentile(of, 99):0.0}ms max={of.Max(f => f.Ms):0.0}ms"));
        }
        var session = frames.Where(f => f.InSession).ToList();
        if (session.Count == 0)
        {
            output.WriteLine("from the hall to the last result: no frames");
            return;
        }
        var longest = session.MaxBy(f => f.Ms)!;
        output.WriteLine(string.Create(c,
            $"from the hall to the last result: {session.Count(f => f.Ms > TargetMs)} frames over {TargetMs:0} ms; the longest {longest.Ms:0.0} ms (frame {longest.Frame}, {longest.Stage}{(longest.Happened.Length > 0 ? ": " + longest.Happened : "")})"));
    }

    /// <summary>One line: the frame's time and parts, the runtime's work in it and what the session did.</summary>
    public static string Describe(FrameRecord f)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"  frame {f.Frame,5} {f.Ms,6:0.0} ms: input {f.InputMs:0.0}, run {f.PhaseMs.Sum():0.0} (");
        for (var i = 0; i < f.PhaseMs.Length; i++)
            line.Append(c, $"{(i > 0 ? ", " : "")}{LoopPhaseProbe.Names[i]} {f.PhaseMs[i]:0.0}");
        line.Append(c, $"), draw {f.DrawMs:0.0}; compiled {f.JitMethods} methods in {f.JitMs:0.0} ms; collections {string.Join('/', f.Collections)}; allocated {f.Bytes / 1048576.0:0.00} MB; {f.Stage}");
        if (f.Happened.Length > 0)
            line.Append(": ").Append(f.Happened);
        return line.ToString();
    }

    private static double Percentile(List<FrameRecord> frames, double percent)
    {
        var sorted = frames.Select(f => f.Ms).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
}
