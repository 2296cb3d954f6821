using System.Numerics;
using Game.Runners;
using Game.Springs;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>Spring gates on level 5, whose AI lane holds a gate before and after each wall.</summary>
public sealed class SpringTriggerTests
{
    private const int GateLevel = 5;

    [Fact]
    public void TheAiTakesEachGatesShapeAndTheGateLeavesTheCourse()
    {
        using var race = new Race(GateLevel);
        var gates = Gates(race);
        // The second gate's size is kept to show later that taking the first gate leaves it alone.
        var size = gates[1].Transform.LocalScale;
        var first = SpringShapeData.FromJson(gates[0].textAsset!.Text, "first gate")!;
        var second = SpringShapeData.FromJson(gates[1].textAsset!.Text, "second gate")!;
        race.Draw("circle");

        Assert.True(race.RunUntil(() => gates[0].Transform.LocalScale == Vector3.Zero, 60f));
        // The force is 400 times the coefficient, so a coefficient of 0.5 would give 200.
        Assert.Equal(400f * first.forwardForceCoefficient, race.Ai.forwardForce);
        // A shape of n points is carried by n - 1 springs.
        Assert.Equal(first.springPointDatas.Count - 1, race.Ai.springObjs.Count);
        Assert.Equal(size, gates[1].Transform.LocalScale);

        Assert.True(race.RunUntil(() => gates[1].Transform.LocalScale == Vector3.Zero, 60f));
        Assert.Equal(400f * second.forwardForceCoefficient, race.Ai.forwardForce);
        // Every spring is either idle in the pool or on a runner: the first gate's springs went back.
        Assert.Equal(SpringManager.PoolSize, SpringManager.instance.objectPool.Count + race.Ai.springObjs.Count + race.Player.springObjs.Count);
    }

    [Fact]
    public void AGateInThePlayersWayOpensForItWithoutChangingItsShapeAndStillGivesTheAiItsShape()
    {
        using var race = new Race(GateLevel);
        var gate = Gates(race)[0];
        var size = gate.Transform.LocalScale;
        var shape = SpringShapeData.FromJson(gate.textAsset!.Text, "first gate")!;
        // As if the player had been knocked into the AI's lane just before the gate.
        gate.Transform.Position = gate.Transform.Position with { X = race.Player.Transform.Position.X };
        race.Draw("line");
        var force = race.Player.forwardForce;

        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > gate.Transform.Position.Z + 2f, 15f),
            $"the player is held at z {race.Player.Transform.Position.Z} behind the gate at {gate.Transform.Position.Z}");
        Assert.True(gate.IsOpen);
        Assert.Equal(size, gate.Transform.LocalScale);
        Assert.Equal(force, race.Player.forwardForce);

        // Open, it still keys the AI: put it in the AI's way and the AI takes its shape through it.
        gate.Transform.Position = race.Ai.Transform.Position with { Y = gate.Transform.Position.Y, Z = race.Ai.Transform.Position.Z + 3f };
        Assert.True(race.RunUntil(() => gate.Transform.LocalScale == Vector3.Zero, 15f), "the AI did not take the open gate's shape");
        Assert.Equal(400f * shape.forwardForceCoefficient, race.Ai.forwardForce);
    }

    private static List<SpringTrigger> Gates(Race race)
    {
        var gates = new List<SpringTrigger>();
        race.Scene.Owner.GetComponentsInChildren(gates);
        // Sorting by Z makes index 0 the first gate a runner meets, whatever order the search
        // returns.
        gates.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        Assert.True(gates.Count >= 2);
        return gates;
    }
}
