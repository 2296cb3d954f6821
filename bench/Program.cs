using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line (for example --filter *Template* --job short), or one of the
/// probes that measure what BenchmarkDotNet cannot: "app-event-frames" (per-call percentiles of logging app
/// events in running frames), "event-ingest [PostgreSQL connection string]" (events a second the server stores over loopback),
/// "race-scaling [N ...]" (races on N threads of one process against N worker processes), "race-verify
/// [PostgreSQL connection string]" (re-runs of race tapes alone and through POST /races), "race-rerun" (re-runs of a
/// 30-second tape on warm code, alone and on every core), "race-ranks
/// [PostgreSQL connection string]" (the own rank on a time board of a million wins), "dashboard-levels
/// [PostgreSQL connection string]" (the dashboard's levels page with a million events stored) and "startup
/// [--rounds N] BUILD... [-- GAME OPTIONS]" (published builds' start-up against a blank window, under xvfb-run).
/// </summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "app-event-frames":
                AppEventFrameProbe.Run(Console.Out);
                break;
            case "dashboard-levels":
                await DashboardLevelsProbe.RunAsync(Console.Out, args.ElementAtOrDefault(1));
                break;
            case "race-scaling":
                var counts = args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToList();
                Environment.ExitCode = RaceScalingProbe.Run(Console.Out, counts.Count > 0 ? counts : [1, 4, 8, 14]);
                break;
            case "race-rerun":
                RaceRerunProbe.Run(Console.Out);
                break;
            case "race-verify":
                await RaceVerifyProbe.RunAsync(Console.Out, args.ElementAtOrDefault(1));
                break;
            case "race-ranks":
                await RaceRankProbe.RunAsync(Console.Out, args.ElementAtOrDefault(1));
                break;
            case "startup":
                Environment.ExitCode = RunStartup(args.Skip(1).ToList());
                break;
            case "event-ingest":
                await EventIngestProbe.RunAsync(Console.Out, args.ElementAtOrDefault(1));
                break;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                break;
        }
    }

    private static int RunStartup(List<string> args)
    {
        var rounds = StartupProbe.DefaultRounds;
        if (args.Count >= 2 && args[0] == "--rounds")
        {
            rounds = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            args = args.Skip(2).ToList();
        }
        var split = args.IndexOf("--");
        var builds = split < 0 ? args : args.Take(split).ToList();
        var extra = split < 0 ? [] : args.Skip(split + 1).ToList();
        return StartupProbe.Run(Console.Out, builds, rounds, extra);
    }
}
