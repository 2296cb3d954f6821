using Game.Balance;
using Game.Props;
using Game.Runners;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Low tunnels make height a cost as well as width: on level 34 (tunnels both narrow and low) a tall stroke is
/// held at each until it gives way and loses while a small one wins; on level 36 (tunnels as wide as half the
/// area) a tall runner is told to draw it flatter, and a wide low stroke then passes before the tunnel gives way.
/// </summary>
public sealed class LowTunnelTests
{
    [Fact]
    public void ATallStrokeIsHeldAtTheNarrowLowTunnelsAndLosesWhileASmallOneWins()
    {
        var tall = PlanRace.Play(GameAssets.Root, 34, RacePlan.Parse("tall")!);
        var small = PlanRace.Play(GameAssets.Root, 34, RacePlan.Parse("small-circle")!);

        Assert.NotEqual(PlanOutcome.Success, tall.Result);
        Assert.True(tall.Hints > 0, "the tall stroke was held without a hint");
        Assert.Equal(PlanOutcome.Success, small.Result);
    }

    [Fact]
    public void ARunnerTooHighForTheTunnelIsToldToDrawItFlatterAndALowStrokeTakesItThrough()
    {
        using var race = new Race(36);
        var tunnels = new List<NarrowGate>();
        race.Scene.Owner.GetComponentsInChildren(tunnels);
        var tunnel = tunnels.Where(t => t.headroom < 10f).MinBy(t => t.Transform.Position.Z)!;
        var watch = race.Player.GetComponent<StuckWatch>()!;
        PlanRace.Draw(race.Player, "tall-030", 2);

        Assert.True(race.RunUntil(() => watch.Hint is not null, 40f), "no hint within 40 s");
        Assert.Equal(StuckWatch.FlatterHint, watch.Hint);
        Assert.True(race.Player.Transform.Position.Z < tunnel.Transform.Position.Z);
        Assert.True(SpringGeometry.Span(race.Player) <= tunnel.opening, "the tall stroke was held for its width");
        Assert.True(SpringGeometry.Rise(race.Player) > tunnel.headroom);

        PlanRace.Draw(race.Player, "diagonal-050", 2);
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > tunnel.Transform.Position.Z + 1f, 20f), "the low shape did not pass the tunnel");
        Assert.True(SpringGeometry.Rise(race.Player) <= tunnel.headroom);
        Assert.False(tunnel.GaveWay, "the runner only passed because the tunnel gave way");
    }
}
