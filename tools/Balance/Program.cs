/*
 * Command line for measuring the game's balance. The options are read first, and --render and
 * --trace do their work and return during that step, while --worker hands over to Worker.Run right
 * after it. A normal run then selects levels and plans, queues one job per pair, runs them, sorts
 * the outcomes and writes the data file before the report. Progress goes to standard error, which
 * leaves standard output to the report. The exit code is 0 when every race has an outcome, 1 when
 * some are missing and 2 for bad arguments or an empty level range.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Balance;
using Game.Balance;

// Plays every level with every plan in parallel worker processes (or, with --threads, on threads of this process,
// an engine host per race) and writes the balance table: the outcomes as data (tab-separated, read by the game's
// tests) and the table with its targets as markdown.
var c = CultureInfo.InvariantCulture;
// Null means the option was not given; the defaults for assets and output are filled in after
// parsing, as they depend on the repository's folder.
string? assets = null, output = null, report = null;
var workers = Environment.ProcessorCount;
var worker = false;
var threads = false;
var singlesOnly = false;
string[]? onlyPlans = null;
int? firstLevel = null, lastLevel = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop does not take it for an option. A missing value
        // throws and ends in the catch below with exit code 2.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--worker": worker = true; break;
            case "--assets": assets = Next(); break;
            case "--out": output = Next(); break;
            case "--report": report = Next(); break;
            // NumberStyles.None accepts digits only, so "-4" is refused, while 0 becomes 1 and 500
            // becomes 256.
            case "--workers": workers = Math.Clamp(int.Parse(Next(), NumberStyles.None, c), 1, 256); break;
            case "--threads": threads = true; break;
            case "--singles": singlesOnly = true; break;
            case "--plans": onlyPlans = Next().Split(','); break;
        case "--render":
            // The report of a table written before, without racing.
            var table = File.ReadAllLines(Next()).Skip(1).Select(PlanOutcome.Parse).OfType<PlanOutcome>().ToList();
            // Rows come from Plans.All, so a plan in the table that is not in that list counts in
            // the summaries but gets no row.
            Console.WriteLine(BalanceReport.Write(table, Plans.All));
            return 0;
            case "--trace":
                var traceLevel = int.Parse(Next(), NumberStyles.None, c);
                var tracePlan = RacePlan.Parse(Next()) ?? throw new ArgumentException("--trace LEVEL PLAN");
                // The race runs while the options are still being read, so --assets takes effect
                // only when it stands before --trace.
                var traced = PlanRace.Play(assets ?? Path.Combine(FindRepository(), "game", "assets"), traceLevel, tracePlan,
                    trace: (t, p, a) => Console.WriteLine(string.Create(c, $"{t,6:0.0} s  player {p.X,6:0.00} {p.Y,6:0.00} {p.Z,7:0.00}  ai {a.X,6:0.00} {a.Y,6:0.00} {a.Z,7:0.00}")));
                Console.WriteLine(traced.ToLine());
                return 0;
            case "--levels":
                // "5-9" gives 5 and 9; a lone "7" is both the first and the last element, so it
                // selects just that level.
                var range = Next().Split('-');
                firstLevel = int.Parse(range[0], NumberStyles.None, c);
                lastLevel = int.Parse(range[^1], NumberStyles.None, c);
                break;
            default:
                Console.Error.WriteLine("usage: Balance [--render table.tsv] [--trace LEVEL PLAN] [--workers N] [--threads] [--levels A-B] [--singles] [--plans a,b] [--out table.tsv] [--report table.md] [--assets DIR]");
                return 2;
        }
    }
}
catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"balance: {e.Message}");
    return 2;
}

var repo = FindRepository();
assets ??= Path.Combine(repo, "game", "assets");
if (worker)
    return Worker.Run(assets);

output ??= Path.Combine(repo, "tests", "Game.Tests", "Data", "balance.tsv");
var levelCount = LevelCount(assets);
// The range is cut to the levels that exist: with 40 levels, 0-99 becomes 1-40. A reversed range
// such as 9-5 stays empty and is refused.
var from = Math.Max(1, firstLevel ?? 1);
var to = Math.Min(levelCount, lastLevel ?? levelCount);
if (from > to)
{
    Console.Error.WriteLine($"balance: no level in {firstLevel}-{lastLevel}; the game has levels 1-{levelCount}");
    return 2;
}
// The filters combine, and --plans needs the exact plan name, upper and lower case included.
var plans = Plans.All.Where(p => (!singlesOnly || p.IsSingle) && (onlyPlans is null || onlyPlans.Contains(p.Name))).ToList();
var jobs = new List<(int, RacePlan)>();
// The longest races first, so that the last worker to finish is not left with one.
foreach (var plan in plans.OrderBy(p => p.First is "tall" or "tap" or "short-vertical" or "small-circle" ? 0 : 1))
    for (var level = to; level >= from; level--)
        jobs.Add((level, plan));

var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
var runners = threads ? $"{workers} threads" : $"{workers} workers";
Console.Error.WriteLine($"balance: {jobs.Count} races on {runners} (load before: {load})");
var wall = Stopwatch.StartNew();
var outcomes = threads
    ? new RaceThreads(assets, workers).Run(jobs, Console.Error)
    : new RaceWorkers(RaceWorkers.Self(assets), workers).Run(jobs, Console.Error);
wall.Stop();
// Sorting by level and then by plan position makes the file independent of the order in which
// outcomes come back. Plan names must be unique here, or ToDictionary throws.
var planOrder = plans.Select((p, i) => (p.Name, i)).ToDictionary(x => x.Name, x => x.i);
outcomes = outcomes.OrderBy(o => o.Level).ThenBy(o => planOrder.GetValueOrDefault(o.Plan, int.MaxValue)).ToList();

// The full path is taken first because a bare file name has an empty directory part, which
// CreateDirectory rejects.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllLines(output, new[] { PlanOutcome.Header }.Concat(outcomes.Select(o => o.ToLine())));
var markdown = BalanceReport.Write(outcomes, plans);
if (report is not null)
    File.WriteAllText(report, markdown);
else
    Console.WriteLine(markdown);

var gameSeconds = outcomes.Sum(o => (double)o.RaceSeconds);
var loadAfter = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
Console.Error.WriteLine(string.Create(c,
    $"balance: {outcomes.Count}/{jobs.Count} races, {gameSeconds:0} game seconds in {wall.Elapsed.TotalSeconds:0.0} s wall: " +
    $"{gameSeconds / wall.Elapsed.TotalSeconds:0}x real time on {runners} (load after: {loadAfter}); table in {output}"));
// The table is already written at this point, so exit code 1 can come with a partial file.
return outcomes.Count == jobs.Count ? 0 : 1;

static int LevelCount(string assets)
{
    // The parser refuses comments and trailing commas by default; these options let the asset
    // contain both.
    using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Resources", "Data", "LevelData.asset")),
        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
    return doc.RootElement.GetProperty("levelObjs").GetArrayLength();
}

// Searches upwards from the program's own folder, then from the current directory, for the folder
// holding SpringDash.slnx. The first search finds it for a build inside the repository, wherever
// the command is started.
static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "SpringDash.slnx")))
            return dir.FullName;
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "SpringDash.slnx")))
            return dir.FullName;
    throw new DirectoryNotFoundException("Run Balance inside the repository, or pass --assets and --out.");
}
