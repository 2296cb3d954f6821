/*
 * Races are played and taped in a TapedSession, then run again through TapeReplay, and the outcome
 * of the replay is compared with what the tape claims. A tape to be run goes through Replay, which
 * encodes and decodes it first. Unedited tapes have to match, a tape with an altered result must
 * not match, and a tape whose level or rules hashes disagree with the assets is refused. Each
 * session is disposed before its tape is replayed, because one engine host runs per process.
 */
using Game.Races;
using OxBasic.Wire.Races;

namespace Game.Tests.Tapes;

public sealed class TapeReplayTests
{
    /// <summary>
    /// The round trip through the codec makes the replay depend on the encoded form: a field lost
    /// or altered there shows up as a difference from the tape in memory.
    /// </summary>
    private static ReplayResult Replay(RaceTape tape) =>
        TapeReplay.Run(RaceTapeCodec.TryRead(RaceTapeCodec.Write(tape), out _)!, Support.GameAssets.Root, 600);

    [Fact]
    public void ARaceOnUnevenFramesReplaysToTheSameResultAndState()
    {
        // Declared outside the using block so that the tape outlives the session, whose host must
        // be gone before Replay starts one.
        RaceTape tape;
        using (var session = new TapedSession(level: 3))
            tape = session.Race("zigzag");

        var replay = Replay(tape);

        Assert.Null(replay.Difference(tape));
        Assert.True(replay.Matches(tape));
        Assert.Equal(TapeOutcome.Success, tape.Result.Outcome);
        // Two hashes that were never filled in would also match each other, so zero is ruled out.
        Assert.NotEqual(0UL, tape.Result.StateHash);
    }

    [Fact]
    public void ALaterRaceOfASessionReplaysOnAFreshHost()
    {
        // The second race starts from whatever the first left behind: clocks, physics, panels.
        RaceTape first, second;
        using (var session = new TapedSession(level: 2, jitterSeed: 5))
        {
            first = session.Race("circle");
            session.Idle(1.5f);
            session.Press("Enter");
            second = session.Race("zigzag");
        }

        // A success on level 2 leads to level 3 and any other outcome leads to level 2 again, so
        // the check holds however the circle fares.
        Assert.Equal(first.Level + (first.Result.Outcome == TapeOutcome.Success ? 1 : 0), second.Level);
        Assert.True(second.StartClock.Time > first.StartClock.Time + 10);
        foreach (var tape in new[] { first, second })
        {
            var replay = Replay(tape);
            Assert.True(replay.Matches(tape), $"level {tape.Level}: {replay.Difference(tape)}");
        }
    }

    [Fact]
    public void PausesByKeyAndByLostFocusReplay()
    {
        RaceTape tape;
        using (var session = new TapedSession(level: 3, jitterSeed: 9))
        {
            var keys = session.Host.Host.Loop.Keyboard;
            var loop = session.Host.Host.Loop;
            tape = session.Race("zigzag", during: frame =>
            {
                // A tap of Escape between two frames pauses, a second one resumes; then the window loses focus and gets it back.
                if (frame is 400 or 520)
                    keys.FeedPress("Escape");
                if (frame == 700)
                    loop.SetPaused(true);
                if (frame == 800)
                {
                    loop.SetPaused(false);
                    keys.FeedPress("Escape");
                }
            });
        }

        // Without a key press and a lost focus on the tape, the replay could match without having
        // gone through either kind of pause.
        Assert.Contains(tape.Events, e => e.Kind == TapeEventKind.Press);
        Assert.Contains(tape.Events, e => e is { Kind: TapeEventKind.Focus, Value: 1 });
        var replay = Replay(tape);
        Assert.True(replay.Matches(tape), replay.Difference(tape));
    }

    [Fact]
    public void AnEditedClaimIsFoundOut()
    {
        RaceTape tape;
        using (var session = new TapedSession(level: 3))
            tape = session.Race("zigzag");
        var r = tape.Result;
        // Each entry changes one field of the result and leaves the input alone. The XOR with 1
        // flips the lowest bit, so the hash is certain to differ, and the outcome is swapped for
        // another one whichever way the race ended.
        var forgeries = new[]
        {
            tape with { Result = r with { RaceSeconds = r.RaceSeconds - 1f } },
            tape with { Result = r with { Gold = r.Gold + 5 } },
            tape with { Result = r with { StateHash = r.StateHash ^ 1 } },
            tape with { Result = r with { Outcome = r.Outcome == TapeOutcome.Success ? TapeOutcome.UnLucky : TapeOutcome.Success } },
        };

        foreach (var forged in forgeries)
            Assert.False(Replay(forged).Matches(forged), forged.Result.ToString());
    }

    /// <summary>
    /// The last string is the refusal code expected. The third case keeps the hash of level 3 while
    /// claiming level 7, so it is the level hash that disagrees.
    /// </summary>
    public static TheoryData<string, Func<RaceTape, RaceTape>, string> OtherBuilds => new()
    {
        { "another template", t => t with { LevelHash = t.LevelHash ^ 0xFF }, "level" },
        { "another rules version", t => t with { RulesHash = t.RulesHash + 1 }, "rules" },
        { "level 3's input claiming level 7", t => t with { Level = 7 }, "level" },
    };

    [Theory]
    [MemberData(nameof(OtherBuilds))]
    public void ATapeOfAnotherLevelOrRulesIsRefusedNamingBoth(string what, Func<RaceTape, RaceTape> edit, string code)
    {
        // The sample gets the current hashes of level 3 and of the rules before the edit, so the
        // edit alone causes the refusal.
        var tape = edit(RaceTapeCodecTests.Sample() with
        {
            LevelHash = RaceRules.LevelHash(Support.GameAssets.Root, 3, out _)!.Value,
            RulesHash = RaceRules.RulesHash(Support.GameAssets.Root),
        });

        var refused = TapeReplay.CheckIdentity(tape, Support.GameAssets.Root);

        Assert.NotNull(refused);
        Assert.True(code == refused.Code, $"{what}: {refused}");
        Assert.Contains($"{tape.LevelHash:x16}", refused.Message);
        Assert.Contains($"{RaceRules.LevelHash(Support.GameAssets.Root, tape.Level, out _):x16}", refused.Message);
        // A full replay has to give the same refusal as the direct identity check.
        Assert.Equal(refused, Replay(tape).Refused);
    }
}
