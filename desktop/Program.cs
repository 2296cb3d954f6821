using System.Diagnostics;
using Desktop.Options;
using Desktop.Platform;
using Desktop.Play;
using Desktop.Stats;

namespace Desktop;

/// <summary>The player program: reads the options and hands over to the runner (or a benchmark).</summary>
public static class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageExitCode = ExitCodes.Usage;

    public static int Main(string[] args)
    {
        // Reflection calls (the template reader sets every member it reads this way) run through the runtime's
        // own invoker instead of code compiled for each member on its second call: a start made about 120 such
        // compiles, a good part of them in the frame that shows the first level, where a call costs well under a
        // microsecond more. Set before any reflection call, as the runtime reads it once.
        AppContext.SetSwitch("Switch.System.Reflection.ForceInterpretedInvoke", true);
        return Run(args, new FailSafeWriter(Console.Out, "standard output"), Console.Error);
    }

    /// <summary>What <see cref="Main"/> does, with the output streams given.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var wall = Stopwatch.StartNew();
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine($"Desktop: {parsed.Error}");
            error.WriteLine(OptionParser.Usage);
            return UsageExitCode;
        }

        var options = parsed.Options!;
        if (options.Help)
        {
            output.WriteLine(OptionParser.Usage);
            return 0;
        }
        if (options.Replay is not null)
            return ReplayCommand.Run(options.Replay, output, error);
        if (options.BenchDraw)
            return options.BenchDrawScene == DesktopOptions.DrawBenchRace ? Bench.RaceDrawBench.Run(options, output) : Bench.DrawBench.Run(options, output);
        if (options.BenchRace)
            return Bench.RaceBench.Run(options, output);
        if (options.BenchLevelStart)
            return Bench.RaceBench.RunLevelStart(output);
        if (options.BenchWindowSession)
            return Bench.WindowSessionBench.Run(options, output);
        if (options.BlankWindow)
            return Bench.BlankWindow.Run(options, options.StartupTrace ? new StartupTimeline(wall) : null, output);
        DesktopSession session = options.Demo ? Demo.DemoScenes.Create(options.DemoScene, options, output) : new GameSession(options, output, wall);
        return new DesktopRunner(options, session, output) { Startup = options.StartupTrace ? new StartupTimeline(wall) : null }.Run();
    }
}
