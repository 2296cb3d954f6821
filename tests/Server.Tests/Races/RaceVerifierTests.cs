using Microsoft.Extensions.Logging.Abstractions;
using Server.Options;
using Server.Races;

namespace Server.Tests.Races;

public sealed class RaceVerifierTests
{
    [Fact]
    public async Task AFullQueueTakesNothingMore_AndWhatItTookIsStillChecked()
    {
        using var verifier = new RaceVerifier(Microsoft.Extensions.Options.Options.Create(new RaceOptions { Workers = 1, QueueLength = 1 }),
            NullLogger<RaceVerifier>.Instance);
        var tape = Tapes.Level3;

        // Submitted back to back as twenty different tapes, far faster than one re-run: one runs, one waits, the
        // rest find the queue full.
        var taken = Enumerable.Range(0, 20).Select(i => verifier.TryVerify(tape, $"tape-{i}")).ToList();

        Assert.InRange(taken.Count(t => t is not null), 1, 2);
        foreach (var running in taken.OfType<Task<Game.Races.ReplayResult>>())
            Assert.True((await running).Matches(tape));
        Assert.NotNull(verifier.TryVerify(tape, "tape-20"));
    }

    [Fact]
    public async Task CopiesOfOneTape_ShareOneRun_WhileItRunsAndAfter()
    {
        using var verifier = new RaceVerifier(Microsoft.Extensions.Options.Options.Create(new RaceOptions { Workers = 2, QueueLength = 1 }),
            NullLogger<RaceVerifier>.Instance);
        var tape = Tapes.Level3;

        // A queue of one would refuse the nineteen copies if each took a place in it.
        var copies = Enumerable.Range(0, 20).Select(_ => verifier.TryVerify(tape, "the-tape")).ToList();
        Assert.All(copies, c => Assert.Same(copies[0], c));
        Assert.True((await copies[0]!).Matches(tape));
        Assert.Same(copies[0], verifier.TryVerify(tape, "the-tape"));
        Assert.Equal(1, verifier.Reruns);

        // A forged claim is another tape: it runs on its own and is found out.
        var forged = tape with { Result = tape.Result with { Gold = tape.Result.Gold + 5 } };
        Assert.False((await verifier.TryVerify(forged, "forged")!).Matches(forged));
        Assert.Equal(2, verifier.Reruns);
    }
}
