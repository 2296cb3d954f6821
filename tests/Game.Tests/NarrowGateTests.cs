using Engine.Rendering;
using Game.Balance;
using Game.Props;
using Game.Runners;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Narrow gates make width a cost: on level 31 a stroke as wide as the area is stopped at each gate until it gives
/// way and loses, told to draw it narrower, while a stroke half as wide passes every gate and wins.
/// </summary>
public sealed class NarrowGateTests
{
    private const int Level = 31;

    [Fact]
    public void AWideStrokeIsHeldAtTheGateAndLosesWhileANarrowOneWins()
    {
        var wide = PlanRace.Play(GameAssets.Root, Level, RacePlan.Parse("full-line")!);
        var narrow = PlanRace.Play(GameAssets.Root, Level, RacePlan.Parse(FavouredStroke)!);

        Assert.NotEqual(PlanOutcome.Success, wide.Result);
        Assert.True(wide.Hints > 0, "the wide stroke was held without a hint");
        Assert.Equal(PlanOutcome.Success, narrow.Result);
    }

    [Fact]
    public void AHeldRunnerIsToldToDrawItNarrowerAndANarrowStrokeTakesItThrough()
    {
        using var race = new Race(Level);
        var gates = new List<NarrowGate>();
        race.Scene.Owner.GetComponentsInChildren(gates);
        var gate = gates.MinBy(g => g.Transform.Position.Z)!;
        var watch = race.Player.GetComponent<StuckWatch>()!;
        race.Draw("line");

        Assert.True(race.RunUntil(() => watch.Hint is not null, 40f), "no hint within 40 s");
        Assert.Equal(StuckWatch.NarrowerHint, watch.Hint);
        Assert.True(race.Player.Transform.Position.Z < gate.Transform.Position.Z);
        Assert.True(SpringGeometry.Span(race.Player) > gate.opening);

        PlanRace.Draw(race.Player, "round-030", 2);
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > gate.Transform.Position.Z + 1f, 20f), "the narrow shape did not pass the gate");
        Assert.True(SpringGeometry.Span(race.Player) <= gate.opening);
        Assert.False(gate.GaveWay, "the runner only passed because the gate gave way");
    }

    [Fact]
    public void AGateHoldsAWideShapeOnlyForItsPatienceThenSinks()
    {
        using var race = new Race(Level);
        var gates = new List<NarrowGate>();
        race.Scene.Owner.GetComponentsInChildren(gates);
        var gate = gates.MinBy(g => g.Transform.Position.Z)!;
        var top = gate.Transform.Position.Y;
        race.Draw("line");

        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > gate.Transform.Position.Z + 1f, 60f), "the wide shape was held for a minute");
        Assert.True(gate.GaveWay);
        Assert.True(gate.Transform.Position.Y < top);
    }

    [Fact]
    public void TheLevelShowsItsWorldsSky()
    {
        using var race = new Race(Level);
        var sky = race.Scene.Owner.GetComponent<LevelSky>()!;

        Assert.Equal(sky.sky, Lighting.SkyColor);
        Assert.NotEqual(Lighting.DefaultSky, sky.sky);
    }

    /// <summary>A stroke about half the area wide: its springs span less than the gates' opening.</summary>
    private const string FavouredStroke = "flat-050";
}
