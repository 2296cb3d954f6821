using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line (for example --filter *Template* --job short), or one of the
/// probes that measure what BenchmarkDotNet cannot: "app-event-frames" (per-call percentiles of logging app
/// events in running frames) and "event-ingest [PostgreSQL connection string]" (events a second the server stores over loopback) and
/// "dashboard-levels [PostgreSQL connection string]" (the dashboard's levels page with a million events stored).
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
            case "event-ingest":
                await EventIngestProbe.RunAsync(Console.Out, args.ElementAtOrDefault(1));
                break;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                break;
        }
    }
}
