using System.Reflection;
using Game.Balance;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// The committed balance table, level by level: it is current (its fastest winning plan and a losing single
/// stroke, raced again, end as it says), and the level keeps its promises: some plan wins it, every stroke of the
/// bank followed by the strokes the stuck hints ask for ends within 120 s of game time, a single stroke that never
/// arrives was shown a hint, and past level 5 most single strokes lose. The races run once for all levels, in
/// parallel worker processes of the balance tool, one engine host each.
/// </summary>
public sealed class BalanceTableTests
{
    private static readonly Lazy<IReadOnlyList<PlanOutcome>> Raced = new(RaceAll);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in BalanceTable.Rows.Select(r => r.Level).Distinct().Order())
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelPlaysAsItsRowOfTheTableSays(int level)
    {
        var rows = BalanceTable.Rows.Where(r => r.Level == level).ToList();
        var singles = rows.Where(r => RacePlan.Parse(r.Plan) is { IsSingle: true }).ToList();
        var hintFollowers = rows.Where(r => RacePlan.Parse(r.Plan) is { FollowHints: true }).ToList();

        Assert.Contains(rows, r => r.Won);
        Assert.NotEmpty(hintFollowers);
        // Redrawing as the stuck hint says always gets the runner home; a stroke kept to the end may be held by
        // what its shape cannot pass, but the hint then shows.
        Assert.All(hintFollowers, r => Assert.True(r.Result != PlanOutcome.Timeout && r.RaceSeconds <= 120f, $"{r.Plan} took {r.RaceSeconds} s"));
        Assert.All(singles, r => Assert.True(r.Result != PlanOutcome.Timeout || r.Hints > 0, $"{r.Plan} timed out with no hint shown"));
        if (level > 5)
            Assert.True(singles.Count(r => !r.Won) * 2 > singles.Count, $"only {singles.Count(r => !r.Won)} of {singles.Count} single strokes lose");

        var checkedRows = Checked(level).ToList();
        Assert.NotEmpty(checkedRows);
        foreach (var row in checkedRows)
        {
            var raced = Assert.Single(Raced.Value, r => r.Level == level && r.Plan == row.Plan);
            Assert.Equal(row.Result, raced.Result);
            Assert.Equal(row.RaceSeconds, raced.RaceSeconds, 0.011f);
        }
    }

    [Fact]
    public void TheTableCoversEveryLevel()
    {
        using var race = new Race();
        var levels = Flow.GameDataManager.instance.levelData!.levelObjs.Count;

        Assert.Equal(Enumerable.Range(1, levels), BalanceTable.Rows.Select(r => r.Level).Distinct().Order());
    }

    /// <summary>The rows raced again for <paramref name="level"/>: its fastest win and its first losing single stroke.</summary>
    private static IEnumerable<PlanOutcome> Checked(int level)
    {
        var rows = BalanceTable.Rows.Where(r => r.Level == level).ToList();
        if (rows.Where(r => r.Won).MinBy(r => r.RaceSeconds) is { } win)
            yield return win;
        if (rows.FirstOrDefault(r => !r.Won && RacePlan.Parse(r.Plan) is { IsSingle: true }) is { } loss)
            yield return loss;
    }

    private static IReadOnlyList<PlanOutcome> RaceAll()
    {
        var tool = typeof(BalanceTableTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "BalanceTool").Value!;
        var jobs = BalanceTable.Rows.Select(r => r.Level).Distinct()
            .SelectMany(level => Checked(level).Select(row => (level, RacePlan.Parse(row.Plan)!))).ToList();
        using var log = new StringWriter();
        var raced = new RaceWorkers(RaceWorkers.Tool(Path.GetFullPath(tool), GameAssets.Root), Environment.ProcessorCount).Run(jobs, log);
        Assert.True(raced.Count == jobs.Count, $"{raced.Count} of {jobs.Count} races came back:\n{log}");
        return raced;
    }
}
