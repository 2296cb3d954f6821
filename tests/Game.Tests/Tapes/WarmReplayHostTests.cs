/*
 * One WarmReplayHost is given several tapes in a row, and its answers are compared with those of
 * TapeReplay, which serves as the reference. Race records the tapes in short-lived sessions, so no
 * session is open when a replay begins. The WarmRuns and FreshReruns counters then show how the
 * host reached its answers: on a host already used, by a second run on a fresh one, or without
 * running at all.
 */
using Game.Races;
using OxBasic.Wire.Races;

namespace Game.Tests.Tapes;

public sealed class WarmReplayHostTests
{
    /// <summary>
    /// The callback receives the session because it is created in here, out of the caller's reach.
    /// </summary>
    private static RaceTape Race(int level, string stroke, int jitterSeed, Action<TapedSession, int>? during = null)
    {
        using var session = new TapedSession(level, jitterSeed);
        return session.Race(stroke, during: during is null ? null : frame => during(session, frame));
    }

    [Fact]
    public void TapesOneAfterAnotherOnOneHost_SeeWhatAFreshHostSees()
    {
        var zigzag = Race(3, "zigzag", 1);
        var circle = Race(2, "circle", 5);
        var paused = Race(3, "zigzag", 9, (session, frame) =>
        {
            // Escape pauses and resumes; the window loses its focus and gets it back; a key is still held at the end.
            if (frame is 400 or 520)
                session.Host.Host.Loop.Keyboard.FeedPress("Escape");
            if (frame == 600)
                session.Host.Host.Loop.SetPaused(true);
            if (frame == 700)
            {
                session.Host.Host.Loop.SetPaused(false);
                session.Host.Host.Loop.Keyboard.FeedPress("Escape");
            }
            if (frame == 800)
                session.Host.Host.Loop.Keyboard.Feed("M", true);
        });
        // The input is untouched and only the claimed gold is one too high, so a correct replay
        // cannot confirm this tape.
        var edited = zigzag with { Result = zigzag.Result with { Gold = zigzag.Result.Gold + 1 } };
        // Tapes of different levels and pauses alternate, and four of them follow the edited one,
        // so that state left behind by any of them would show in a later result.
        RaceTape[] order = [zigzag, circle, paused, zigzag, edited, circle, paused, circle, zigzag];
        // The nine entries hold four distinct tapes. Their reference results are computed before
        // the warm host is opened.
        var fresh = order.Distinct().ToDictionary(t => t, t => TapeReplay.Run(t, Support.GameAssets.Root, 600));
        Assert.All(new[] { zigzag, circle, paused }, t => Assert.True(fresh[t].Matches(t), fresh[t].Difference(t)));

        using var warm = new WarmReplayHost(Support.GameAssets.Root);
        foreach (var tape in order)
        {
            var seen = warm.Run(tape, 600);
            Assert.Equal(fresh[tape].Refused, seen.Refused);
            Assert.Equal(fresh[tape].Seen, seen.Seen);
        }

        // Only the edited claim needed the fresh host: every honest tape was decided warm.
        Assert.Equal(order.Length - 2, warm.WarmRuns);
        // Of the nine tapes, seven count as warm runs and the edited one causes the single rerun.
        Assert.Equal(1, warm.FreshReruns);
    }

    [Fact]
    public void AHostIsMadeAnewAfterItsRaces()
    {
        var tape = Race(3, "zigzag", 1);
        using var warm = new WarmReplayHost(Support.GameAssets.Root, racesPerHost: 2);
        for (var i = 0; i < 5; i++)
            Assert.True(warm.Run(tape, 600).Matches(tape));
        // Races 1 and 3 and 5 start hosts; 2 and 4 run warm.
        Assert.Equal(2, warm.WarmRuns);
    }

    [Fact]
    public void ATooLongTapeIsRefusedWithoutRunning()
    {
        var tape = Race(3, "zigzag", 1);
        using var warm = new WarmReplayHost(Support.GameAssets.Root);
        // The same tape runs under a limit of 600 in the other tests; under 5 it is refused, and
        // both counters staying at zero shows that no race was run for it.
        var seen = warm.Run(tape, 5);
        Assert.Equal("long", seen.Refused?.Code);
        Assert.Equal(0, warm.WarmRuns + warm.FreshReruns);
    }
}
