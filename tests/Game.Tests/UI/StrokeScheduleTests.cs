/*
 * Draws planned strokes through the pointer in a running game and checks when each takes effect.
 * Run is the shared loop: it lets the StrokeSchedule feed the pointer, steps one frame and stops
 * once a condition holds. One test times a second stroke by seconds, metres or share of the track;
 * the other lets hints trigger the redrawing.
 */
using Game.Flow;
using Game.Runners;
using Game.UI.Strokes;

namespace Game.Tests.UI;

/// <summary>Planned strokes drawn through the pointer: the first starts the race, later ones come at their moment, hinted ones when a hint shows.</summary>
public sealed class StrokeScheduleTests
{
    [Theory]
    [InlineData("4", 4f)]
    [InlineData("20m", float.NaN)]
    [InlineData("25%", float.NaN)]
    public void ALaterStrokeReshapesTheRunnerOnlyFromItsMomentOn(string at, float seconds)
    {
        using var game = new PanelGame(1);
        var player = game.Manager.gameScene!.Owner.GetComponentInChildren<PlayerInput>()!;
        // The moment is written as plain seconds, metres with m, or a percentage of the track. NaN
        // in the data marks the rows not judged by time.
        var schedule = new StrokeSchedule(StrokeBank.Points("line")!).Then(StrokeBank.Points("tall")!, StrokeMoment.Parse(at, out _)!.Value);
        var start = player.Transform.Position.Z;

        Assert.True(Run(game, schedule, () => game.State == GameState.Playing, 200));
        var lineUp = player.upForce;
        var lineForward = player.forwardForce;
        // The tall stroke has a smaller forward force than the line, so the drop reveals the frame
        // in which it took over.
        Assert.True(Run(game, schedule, () => player.forwardForce < lineForward, 3000), "the later stroke never took effect");

        var raceSeconds = Engine.Clock.Time - game.Manager.RaceStartedAt;
        var covered = player.Transform.Position.Z - start;
        // The lower bound shows the stroke did not come early; the upper one leaves room for
        // drawing it. For 25%, the covered share must lie between 0.25 and 0.35.
        if (float.IsFinite(seconds))
            Assert.InRange(raceSeconds, seconds, seconds + 2f);
        else if (at.EndsWith('m'))
            Assert.InRange(covered, 20f, 30f);
        else
            Assert.InRange(covered / player.maxDistance, 0.25f, 0.35f);
        Assert.True(player.upForce > lineUp);
        Assert.Equal(2, schedule.Started);
    }

    [Fact]
    public void AHintFollowerDrawsTheHintedStrokeAndGetsHome()
    {
        // Level 10 runs under low beams: a tall stroke knocks its head and is told to draw it flatter.
        using var game = new PanelGame(10);
        var watch = game.Manager.gameScene!.Owner.GetComponentInChildren<StuckWatch>()!;
        var schedule = new StrokeSchedule(StrokeBank.Points("tall")!) { FollowHints = true };

        // 120 seconds at 50 frames each, 6000 frames of 0.02 s.
        Assert.True(Run(game, schedule, () => game.State == GameState.GameFinish, 120 * 50), "the hint-follower did not arrive within 120 s");
        Assert.True(watch.HintsShown > 0);
        Assert.True(schedule.Started >= 2);
    }

    private static bool Run(PanelGame game, StrokeSchedule schedule, Func<bool> until, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until())
                return true;
            // Input is fed before the step so that this same frame handles it.
            schedule.FeedNext(game.Host.Host);
            game.Host.Step();
        }
        // Asked once more because the last step may have fulfilled the condition.
        return until();
    }
}
