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

        // Submitted back to back, far faster than one re-run: one runs, one waits, the rest find the queue full.
        var taken = Enumerable.Range(0, 20).Select(_ => verifier.TryVerify(tape)).ToList();

        Assert.InRange(taken.Count(t => t is not null), 1, 2);
        foreach (var running in taken.OfType<Task<Game.Races.ReplayResult>>())
            Assert.True((await running).Matches(tape));
        Assert.NotNull(verifier.TryVerify(tape));
    }
}
