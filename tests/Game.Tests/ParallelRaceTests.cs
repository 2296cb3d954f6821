using Game.Tests.Support;

namespace Game.Tests;

/// <summary>Races on threads of one process, each on its own host, end exactly as each does alone.</summary>
public sealed class ParallelRaceTests
{
    private static readonly (int Level, string Stroke)[] Races =
    [
        (1, "line"), (2, "zigzag"), (3, "circle"), (4, "tall"),
        (5, "big-circle"), (6, "diagonal"), (7, "square"), (8, "small-circle"),
    ];

    [Fact]
    public void Eight_different_races_on_eight_threads_each_end_in_the_state_they_end_in_alone()
    {
        var alone = Races.Select(r => ReplayTests.FinalState(r.Level, r.Stroke)).ToArray();
        Assert.Equal(Races.Length, alone.Distinct().Count());

        var together = new ulong[Races.Length];
        var failures = new Exception?[Races.Length];
        using var start = new Barrier(Races.Length);
        var threads = Races.Select((race, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                together[i] = ReplayTests.FinalState(race.Level, race.Stroke);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        }) { IsBackground = true, Name = $"race {race.Level} {race.Stroke}" }).ToList();
        // The threads start with no host of this test's flow: each makes its own.
        using (ExecutionContext.SuppressFlow())
            threads.ForEach(t => t.Start());
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromMinutes(5)), $"{t.Name} did not end");

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
    }
}
