/*
 * Checks that the world's pair table starts at its small size, grows when a crowd of balls lands,
 * and loses no contact while doing so.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

public sealed class PairTableTests
{
    [Fact]
    public void A_new_world_has_a_small_pair_table_and_a_crowded_one_grows_it_and_still_finds_every_contact()
    {
        using var host = new TestHost(frameTime: EngineClock.FixedStep);
        var world = PhysicsWorld.Current;
        Assert.Equal(PairTable.Slots, world.PairSlots);

        // Far more balls than the small table holds pairs, each dropped a little onto one wide ground.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // This makes 24 × 24 = 576 balls, 2 apart from -24 to 22, so they stay on the 60-wide
        // ground and clear of each other.
        const int side = 24;
        var balls = new List<RigidBody>();
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
                balls.Add(PhysicsScene.Ball(new Vector3(x * 2f - side, 0.8f, z * 2f - side)));
        host.Step(60);

        Assert.True(world.PairSlots > PairTable.Slots, $"the table kept {world.PairSlots} slots for {balls.Count} pairs");
        // A ball of radius 0.5 rests at y = 0.5; one whose contact was lost would have fallen
        // through.
        foreach (var ball in balls)
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
