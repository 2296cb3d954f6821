using Game.Balance;
using Game.Props;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Long gaps make width a gain: on level 40 a stroke about half the area wide glides over each gap on its springs and
/// wins, while a stroke with no width falls into the first gap and loses; a runner that has come to a stop over
/// a gap is not held there.
/// </summary>
public sealed class SpringBridgeTests
{
    private const int Level = 40;

    [Fact]
    public void AWideStrokeGlidesOverTheGapAndWinsWhileANarrowOneFallsInAndLoses()
    {
        var wide = PlanRace.Play(GameAssets.Root, Level, RacePlan.Parse(WideStroke)!);
        var narrow = PlanRace.Play(GameAssets.Root, Level, RacePlan.Parse("short-vertical")!);

        Assert.Equal(PlanOutcome.Success, wide.Result);
        Assert.NotEqual(PlanOutcome.Success, narrow.Result);
        Assert.True(LowestOverFirstGap(WideStroke) > -0.1f, "the wide stroke sank into the gap");
        Assert.True(LowestOverFirstGap("short-vertical") < -1f, "the narrow stroke did not fall into the gap");
    }

    [Fact]
    public void ARunnerThatStopsOverTheGapFallsIn()
    {
        using var race = new Race(Level);
        var bridge = FirstBridge(race);
        PlanRace.Draw(race.Player, WideStroke, 2);
        var rim = bridge.Transform.Position;
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > rim.Z + 1f, 60f), "the runner never reached the gap");

        race.Player.myRigidBody!.Velocity = System.Numerics.Vector3.Zero;
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Y < rim.Y - 1f, 5f), "a runner at rest was held over the gap");
    }

    /// <summary>Lowest height, relative to the rims, of the player's runner over the level's first long gap.</summary>
    private static float LowestOverFirstGap(string stroke)
    {
        using var race = new Race(Level);
        var bridge = FirstBridge(race);
        var rim = bridge.Transform.Position;
        PlanRace.Draw(race.Player, stroke, 2);
        var lowest = float.MaxValue;
        race.RunUntil(() =>
        {
            var p = race.Player.Transform.Position;
            if (p.Z > rim.Z + 0.5f && p.Z < rim.Z + bridge.length - 0.5f)
                lowest = MathF.Min(lowest, p.Y - rim.Y);
            return p.Z > rim.Z + bridge.length || race.State == Game.Flow.GameState.GameFinish;
        }, 90f);
        return lowest;
    }

    private static SpringBridge FirstBridge(Race race)
    {
        var bridges = new List<SpringBridge>();
        race.Scene.Owner.GetComponentsInChildren(bridges);
        return bridges.MinBy(b => b.Transform.Position.Z)!;
    }

    /// <summary>A square about half the area wide: its springs reach over the gaps and it passes the level's narrow gates.</summary>
    private const string WideStroke = "square";
}
