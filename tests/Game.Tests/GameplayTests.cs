using Game.Flow;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Every level raced once with each canonical stroke drawn at the start: each level can be won with one of
/// them in 15 to 45 s of game time and lost with another.
/// </summary>
public sealed class GameplayTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryLevelIsWonWithOneCanonicalStrokeAndLostWithAnother()
    {
        int levels;
        using (var race = new Race())
            levels = GameDataManager.instance.levelData!.levelObjs.Count;
        var outcomes = new List<RaceOutcome>();
        for (var level = 1; level <= levels; level++)
            foreach (var stroke in CanonicalStrokes.Names)
                outcomes.Add(RaceOutcome.Play(level, stroke));

        output.WriteLine("| Level | " + string.Join(" | ", CanonicalStrokes.Names) + " | AI arrives |");
        output.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---|", CanonicalStrokes.Names.Length + 1)));
        foreach (var row in outcomes.GroupBy(o => o.Level))
        {
            var ai = row.Select(o => o.AiSeconds).Where(float.IsFinite).DefaultIfEmpty(float.NaN).Min();
            output.WriteLine($"| {row.Key} | " + string.Join(" | ", row.Select(o => $"{o.Result} {o.RaceSeconds:0.0} s")) +
                (float.IsNaN(ai) ? " | – |" : $" | {ai:0.0} s |"));
        }

        foreach (var row in outcomes.GroupBy(o => o.Level))
        {
            Assert.Contains(row, o => o.Result == RaceOutcome.Success && o.RaceSeconds is >= 15f and <= 45f);
            Assert.Contains(row, o => o.Result == RaceOutcome.UnLucky);
        }
    }
}
