using Game.Balance;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// The committed balance table, level by level: it is current (its fastest winning plan and a losing single
/// stroke, raced again, end as it says), and the level keeps its promises: some plan wins it, every single stroke
/// ends within 120 s of game time, and past level 5 most single strokes lose.
/// </summary>
public sealed class BalanceTableTests
{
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

        var fastestWin = rows.Where(r => r.Won).MinBy(r => r.RaceSeconds);
        Assert.NotNull(fastestWin);
        Assert.All(singles, r => Assert.True(r.Result != PlanOutcome.Timeout && r.RaceSeconds <= 120f, $"{r.Plan} took {r.RaceSeconds} s"));
        if (level > 5)
            Assert.True(singles.Count(r => !r.Won) * 2 > singles.Count, $"only {singles.Count(r => !r.Won)} of {singles.Count} single strokes lose");

        var losing = singles.FirstOrDefault(r => !r.Won);
        foreach (var row in losing is null ? [fastestWin] : new[] { fastestWin, losing })
        {
            var raced = PlanRace.Play(GameAssets.Root, level, RacePlan.Parse(row.Plan)!);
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
}
