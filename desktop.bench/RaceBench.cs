using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Assets;
using Engine.Settings;
using Engine.Templates;
using Game.Flow;
using Game.Prefs;
using Game.UI.Strokes;

namespace Desktop.Bench;

/// <summary>
/// Races one level headless (--level, default 1; --stroke, default line) with 1/60 s frames on an in-memory
/// store and prints its speed (game seconds per wall second), the bytes allocated per frame in the steady part
/// of the race split by loop phase with the call sites that allocated, the Gen0 collections over the race and the
/// most sampled allocated types. Also times level starts on generated level lists (<see cref="RunLevelStart"/>).
/// </summary>
public static class RaceBench
{
    /// <summary>Stroke drawn when none is given.</summary>
    public const string DefaultStroke = "line";

    /// <summary>
    /// Races run first and thrown away, so that the measured races run the optimised code a long session runs,
    /// not the first, quickly compiled code of start-up: at least this many, and for at least
    /// <see cref="WarmupWall"/>.
    /// </summary>
    public const int WarmupRaces = 3;

    /// <summary>
    /// Wall time the warm-up races take at least. The runtime recompiles hot methods with full optimisation and
    /// with what it learnt of them while they ran, on a background thread, over roughly the first ten seconds
    /// of racing; a race measured before that runs at about a third of the speed of one measured after.
    /// </summary>
    public static readonly TimeSpan WarmupWall = TimeSpan.FromSeconds(12);

    /// <summary>Upper bound on warm-up races, whatever the wall time.</summary>
    public const int MaxWarmupRaces = 200;

    /// <summary>Races measured after the warm-up; the one of median speed is reported, with the spread.</summary>
    public const int MeasuredRaces = 9;

    /// <summary>Runs the benchmark; returns the exit code (3 when the race did not end).</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var wall = Stopwatch.StartNew();
        var race = options with
        {
            QuitAfterRace = true,
            Stroke = options.Stroke ?? DefaultStroke,
            StrokePoints = options.StrokePoints ?? CanonicalStroke.Points(DefaultStroke),
        };
        var c = CultureInfo.InvariantCulture;
        var warmup = new List<double>();
        var measured = new List<RaceRun>();
        while (measured.Count < MeasuredRaces)
        {
            var run = RaceRun.Play(race, wall, countSites: false);
            if (!run.Ended)
            {
                output.WriteLine("bench-race: the race did not end");
                return ExitCodes.RaceTimeout;
            }
            var warming = warmup.Count < WarmupRaces || (wall.Elapsed < WarmupWall && warmup.Count < MaxWarmupRaces);
            if (warming)
                warmup.Add(run.Speed);
            else
                measured.Add(run);
            if (warmup.Count == 1 && warming)
                output.WriteLine(string.Create(c, $"first race of the process (cold code): {run.Speed:0} game seconds per wall second"));
        }
        output.WriteLine(string.Create(c, $"warm-up: {warmup.Count} races, speeds in order: {string.Join(", ", warmup.Select(s => s.ToString("0", c)))}"));
        measured.Sort((a, b) => a.Speed.CompareTo(b.Speed));
        output.WriteLine(string.Create(c, $"measured races: {string.Join(", ", measured.Select(r => r.Speed.ToString("0", c)))} game seconds per wall second; the median one:"));
        // The call sites come from one more race: counting them costs time in every callback.
        var sites = RaceRun.Play(race, wall, countSites: true);
        measured[measured.Count / 2].Print(race.Stroke!, wall, output, sites.Sites);
        // So do the call sites' times, from a race of their own (taking the time costs some too).
        var timed = RaceRun.Play(race, wall, countSites: false, countTimes: true);
        timed.PrintTimes(output);
        return ExitCodes.Done;
    }

    /// <summary>Sizes of the generated level lists that <see cref="RunLevelStart"/> starts levels from.</summary>
    public static readonly int[] LevelListSizes = [40, 400];

    /// <summary>Levels whose start is measured, where the list is long enough.</summary>
    public static readonly int[] LevelStartLevels = [1, 20, 40, 400];

    /// <summary>Each level start is measured this many times (a fresh engine each), the median reported.</summary>
    public const int LevelStartRepeats = 7;

    /// <summary>
    /// Times level starts headless on generated lists of <see cref="LevelListSizes"/> levels (each level its own
    /// file, copies of the authored ones): the first start in a fresh engine (the frame that switches level and the
    /// next, where the level's objects start), a retry and the next level, in milliseconds and bytes allocated on
    /// the main thread; beside it, in the same run, reading every template of the list, which is what a start cost
    /// while the list held the levels themselves.
    /// </summary>
    public static int RunLevelStart(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var authored = Path.Combine(AppContext.BaseDirectory, "assets");
        output.WriteLine($"load average: {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?")}");
        var cold = MeasureLevelStart(authored, 1);
        output.WriteLine(string.Create(c, $"first level start of the process (cold code, authored list): {cold.First}"));
        foreach (var size in LevelListSizes)
        {
            var root = GenerateLevelList(authored, size);
            try
            {
                var whole = Median(Enumerable.Range(0, 3).Select(_ => ReadWholeList(root)).ToList());
                output.WriteLine(string.Create(c, $"list of {size} levels: reading every template of it {whole}"));
                foreach (var level in LevelStartLevels.Where(l => l <= size))
                {
                    var starts = Enumerable.Range(0, LevelStartRepeats).Select(_ => MeasureLevelStart(root, level)).ToList();
                    var first = Median(starts.Select(s => s.First).ToList());
                    output.WriteLine(string.Create(c,
                        $"  level {level,3}: start {first} ({first.Ms / whole.Ms:0.000} x the time, {first.Bytes / (double)whole.Bytes:0.000} x the bytes of reading the list); retry {Median(starts.Select(s => s.Retry).ToList())}; next {Median(starts.Select(s => s.Next).ToList())}"));
                }
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
        return ExitCodes.Done;
    }

    /// <summary>Time and bytes of one measured piece of work.</summary>
    private readonly record struct Cost(double Ms, long Bytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Ms:0.00} ms {Bytes / 1048576.0:0.00} MB");
    }

    private static Cost Median(List<Cost> costs) =>
        new(costs.Select(c => c.Ms).Order().ElementAt(costs.Count / 2), costs.Select(c => c.Bytes).Order().ElementAt(costs.Count / 2));

    private static Cost Measure(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        work();
        return new Cost(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static EngineHost LevelStartHost(string assetRoot, string folder) =>
        new(new EngineOptions { AssetRoot = assetRoot, DataFolder = folder, Settings = new MemorySettingsStore(), LogToFile = false });

    /// <summary>Starts <paramref name="level"/> in a fresh engine, then retries it and goes on to the next.</summary>
    private static (Cost First, Cost Retry, Cost Next) MeasureLevelStart(string assetRoot, int level)
    {
        var folder = Directory.CreateTempSubdirectory("spring-dash-level-start-").FullName;
        var session = new GameSession(new DesktopOptions { Headless = true, Level = level }, TextWriter.Null, Stopwatch.StartNew());
        try
        {
            using var host = LevelStartHost(assetRoot, folder);
            Screen.SetSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
            session.Build(host);
            void Frame(int n)
            {
                host.RunFrame(DesktopRunner.HeadlessFrameTime);
                session.AfterFrame(host, n);
            }
            // The start scene is made in the first frame; its start object switches level before the next.
            Frame(1);
            var first = Measure(() =>
            {
                Frame(2);
                Frame(3);
            });
            if (session.Watcher.LevelShownAt is null || GameManager.instance.gameScene == null)
                throw new InvalidOperationException($"level {level} of {assetRoot} did not start");
            var retry = Measure(() =>
            {
                RaceControls.Retry();
                Frame(4);
            });
            var next = Measure(() =>
            {
                PlayerPrefsManager.currentLevel.value = PlayerValueRules.NextLevel(PlayerPrefsManager.currentLevel.value);
                GameManager.instance.SwitchLevel();
                Frame(5);
            });
            session.EndRun(host, 5);
            return (first, retry, next);
        }
        finally
        {
            session.AfterShutdown();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Loads every template the list names, as a list that held its levels did at its own load, and releases them.</summary>
    private static Cost ReadWholeList(string assetRoot)
    {
        var folder = Directory.CreateTempSubdirectory("spring-dash-level-list-").FullName;
        try
        {
            using var host = LevelStartHost(assetRoot, folder);
            var loader = AssetLoader.Current;
            var list = loader.Load<LevelData>("Resources/Data/LevelData.asset");
            var handles = new List<AssetHandle<Template>>();
            var cost = Measure(() =>
            {
                foreach (var entry in list.Asset!.levelObjs)
                    handles.Add(entry.Load(loader));
            });
            if (handles.Any(h => h.Asset is null))
                throw new InvalidOperationException($"a level of {assetRoot} does not load");
            handles.ForEach(h => h.Release());
            list.Release();
            return cost;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A temporary asset folder like <paramref name="authored"/> (its files linked, not copied) whose level list
    /// names <paramref name="size"/> levels, each its own file: the authored levels again and again.
    /// </summary>
    private static string GenerateLevelList(string authored, int size)
    {
        var root = Directory.CreateTempSubdirectory("spring-dash-levels-" + size + "-").FullName;
        foreach (var file in Directory.EnumerateFiles(authored, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(authored, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, file);
        }
        var levels = Directory.GetFiles(Path.Combine(authored, "Resources/Game/Levels"), "*.prefab").Order(StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(Path.Combine(root, "Resources/Game/Levels/Generated"));
        var list = new JsonArray();
        for (var n = 1; n <= size; n++)
        {
            var path = $"Resources/Game/Levels/Generated/Level{n:000}.prefab";
            File.CreateSymbolicLink(Path.Combine(root, path), levels[(n - 1) % levels.Count]);
            list.Add(new JsonObject { ["asset"] = path });
        }
        var listFile = Path.Combine(root, "Resources/Data/LevelData.asset");
        File.Delete(listFile);
        File.WriteAllText(listFile, new JsonObject { ["type"] = "LevelData", ["levelObjs"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return root;
    }
}
