/*
 * Picks a mode from the first argument. A run hands its targets to one Supervisor, which starts
 * this same program again in worker mode, so the worker case must read its arguments in the order
 * StartWorker passes them. Replay instead puts the stored inputs through a single FuzzWorld in
 * this process. Both return 0 when no input broke anything and 1 when one did.
 */
using System.Globalization;
using Fuzz;

// The fuzz harness: mutated level templates, stored shapes, panel templates, stroke files and analytics
// configurations through the real loaders. Not part of the test run; see README.md.
const string Usage = """
    Usage: Fuzz run [--inputs N] [--seed S] [--targets level,shape,panel,stroke,analytics,levellist] [--limit SECONDS] [--corpus DIR]
           Fuzz worker TARGET SEED FROM TO      (started by run)
           Fuzz replay [DIR]                    (runs every corpus file below DIR, by default the kept corpus)
    """;

if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

switch (args[0])
{
    // An unknown target or a wrong argument count fails the guard and ends in the default case.
    case "worker" when args.Length == 5 && FuzzTarget.Find(args[1]) is { } target:
        return Worker.Run(target, Number(args[2]), Number(args[3]), Number(args[4]));
    case "replay" when args.Length <= 2:
        return Replay(args.Length == 2 ? args[1] : Corpus.Folder);
    case "run":
        return RunAll(args[1..]);
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

static int RunAll(string[] options)
{
    var inputs = 10_000;
    var seed = 1;
    var limit = 10.0;
    // Replay reads another folder by default, so new finds are replayed from here only when this
    // folder is named.
    var corpus = Path.Combine(Directory.GetCurrentDirectory(), "fuzz-found");
    IReadOnlyList<FuzzTarget> targets = FuzzTarget.All;
    for (var i = 0; i + 1 < options.Length; i += 2)
    {
        var value = options[i + 1];
        switch (options[i])
        {
            case "--inputs": inputs = Number(value); break;
            case "--seed": seed = Number(value); break;
            case "--limit": limit = double.Parse(value, CultureInfo.InvariantCulture); break;
            case "--corpus": corpus = Path.GetFullPath(value); break;
            case "--targets":
                targets = value.Split(',').Select(name => FuzzTarget.Find(name) ?? throw new ArgumentException($"no target '{name}'")).ToList();
                break;
            default:
                Console.Error.WriteLine($"unknown option {options[i]}");
                return 2;
        }
    }

    var supervisor = new Supervisor(inputs, seed, TimeSpan.FromSeconds(limit), corpus, Console.Out);
    // ToList runs the targets here, one after another; left lazy, the loop and the check below
    // would each run them again.
    var tallies = targets.Select(supervisor.Run).ToList();
    Console.WriteLine(Tally.Header);
    foreach (var tally in tallies)
        Console.WriteLine(tally);
    return tallies.All(t => t.Unhandled == 0 && t.Hangs == 0 && t.Crashes == 0) ? 0 : 1;
}

static int Replay(string folder)
{
    var faults = 0;
    using var world = new FuzzWorld();
    foreach (var (target, name, text) in Corpus.Read(folder))
    {
        var outcome = Worker.RunOne(target, world, text, out _);
        Console.WriteLine($"{name}: {outcome}");
        // A refusal counts as a good result, as in Supervisor.Count; any other text describes a
        // fault.
        if (outcome is not ("taken" or "refused"))
            faults++;
    }
    return faults == 0 ? 0 : 1;
}

static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
