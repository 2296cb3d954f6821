using Game.Balance;
using Game.Flow;
using Game.Runners;
using Game.Tests.Support;
using Game.Tests.UI;

namespace Game.Tests;

/// <summary>A runner held up by the course gets a hint on the drawing area by what holds it, which goes once a fitting stroke moves it on.</summary>
public sealed class StuckHintTests
{
    // Level 10 runs under low beams, level 9 over sheer walls.
    [Theory]
    [InlineData(10, "tall", StuckWatch.FlatterHint, "line")]
    [InlineData(9, "line", StuckWatch.TallerHint, "big-circle")]
    public void TheHintNamesWhatHoldsTheRunnerAndGoesWithAFittingStroke(int level, string stroke, string hint, string fix)
    {
        using var game = new PanelGame(level);
        var panel = game.DrawingPanel!;
        var player = game.Manager.gameScene!.Owner.GetComponentInChildren<PlayerInput>()!;
        var watch = player.GetComponent<StuckWatch>()!;
        PlanRace.Draw(player, stroke, 2);

        Assert.Null(panel.StuckHint);
        Assert.True(game.Host.RunUntil(() => watch.Hint is not null, 2000), "no hint within 40 s");
        Assert.Equal(hint, watch.Hint);
        Assert.Equal(hint, panel.StuckHint);
        Assert.True(panel.stuckHint!.ActiveInHierarchy);

        PlanRace.Draw(player, fix, 2);
        Assert.True(game.Host.RunUntil(() => panel.StuckHint is null, 600), "the hint stayed for 12 s after a fitting stroke");
        Assert.Equal(GameState.Playing, game.State);
        Assert.False(panel.stuckHint.ActiveInHierarchy);
    }

    [Fact]
    public void AnOpenRunShowsNoHint()
    {
        using var race = new Race(1);
        var watch = race.Player.GetComponent<StuckWatch>()!;
        race.Draw("zigzag");

        Assert.True(race.RunToFinish());
        Assert.Equal(0, watch.HintsShown);
    }
}
