namespace Fuzz;

/// <summary>
/// Runs inputs <c>from</c> to <c>to</c> of one target in this process and reports each on standard output
/// ("start I", then "end I taken|refused|caught ...|unhandled ..."). Stops after an unhandled exception, since
/// the engine may be left half way through a frame; the supervisor starts a new worker after it.
/// </summary>
public static class Worker
{
    /// <summary>Exit code after an input threw: the supervisor goes on with the next input in a new worker.</summary>
    public const int StoppedAfterUnhandled = 3;

    public static int Run(FuzzTarget target, int seed, int from, int to)
    {
        var output = Console.Out;
        using var world = new FuzzWorld();
        var seeds = target.Seeds();
        output.WriteLine("ready");
        output.Flush();
        for (var i = from; i < to; i++)
        {
            var input = Mutator.Make(seeds, seed, i);
            output.WriteLine($"start {i}");
            output.Flush();
            var outcome = RunOne(target, world, input, out var unhandled);
            output.WriteLine($"end {i} {outcome}");
            output.Flush();
            if (unhandled)
                return StoppedAfterUnhandled;
        }
        output.WriteLine("done");
        output.Flush();
        return 0;
    }

    /// <summary>Runs one input and says how it went, on one line.</summary>
    public static string RunOne(FuzzTarget target, FuzzWorld world, string input, out bool unhandled)
    {
        unhandled = false;
        string outcome;
        try
        {
            var taken = target.Run(world, input);
            var caught = world.TakeCaughtExceptions();
            outcome = caught.Count > 0 ? $"caught {caught[0]}" : taken ? "taken" : "refused";
        }
        catch (Exception e)
        {
            world.TakeCaughtExceptions();
            unhandled = true;
            outcome = $"unhandled {e.GetType().Name}: {e.Message}";
        }
        return outcome.ReplaceLineEndings(" ");
    }
}
