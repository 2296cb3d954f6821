using System.Globalization;
using Game.Balance;

namespace Balance;

/// <summary>
/// A worker process: reads jobs ("level\tplan") from standard input one line at a time, races each on an
/// engine host of its own and answers with the outcome's line, until its input ends.
/// </summary>
internal static class Worker
{
    public static int Run(string assetRoot)
    {
        var output = Console.Out;
        while (Console.In.ReadLine() is { } line)
        {
            var tab = line.IndexOf('\t');
            if (tab < 0 || !int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                || RacePlan.Parse(line[(tab + 1)..]) is not { } plan)
            {
                output.WriteLine($"error\tbad job '{line}'");
                output.Flush();
                continue;
            }
            PlanOutcome outcome;
            try
            {
                outcome = PlanRace.Play(assetRoot, level, plan);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                output.WriteLine($"error\t{e.Message}");
                output.Flush();
                continue;
            }
            output.WriteLine(outcome.ToLine());
            output.Flush();
        }
        return 0;
    }
}
