/*
 * Checks through LastStepSynced how many bodies the world synchronises per step: only the active
 * ones while static props lie idle, all of them after a change, then the moved ones as well.
 * Overlap queries confirm that the physics side follows the moved transform.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class QuietStaticTests
{
    [Fact]
    public void Idle_static_bodies_are_left_alone_until_one_moves_and_the_moved_one_is_then_driven_every_step()
    {
        using var host = new TestHost(frameTime: EngineClock.FixedStep);
        var world = PhysicsWorld.Current;
        PhysicsScene.Ground();
        var parent = new SceneObject("Shelf");
        var props = Enumerable.Range(0, 10).Select(i => PhysicsScene.Trigger(new Vector3(i * 2f - 9f, 3f, 0f), "Prop" + i)).ToList();
        // Prop 4 starts at (-1, 3, 0) and its parent is at the origin, so moving the parent by z =
        // 6 carries it to (-1, 3, 6).
        props[4].Transform.SetParent(parent.Transform);
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 4f));
        var buffer = new Collider[1];
        host.Step(3);
        // The ball is the one dynamic body, so it accounts for the 1.
        Assert.Equal(1, world.LastStepSynced);

        // Moving an object above one of them wakes them all for one step; the moved one is then driven each step.
        parent.Transform.LocalPosition = new Vector3(0, 0, 6f);
        host.Step();
        Assert.Equal(world.BodyCount, world.LastStepSynced);
        host.Step();
        // The ball and the moved prop.
        Assert.Equal(2, world.LastStepSynced);
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(-1f, 3f, 6f), 0.1f, buffer));
        Assert.Same(props[4], buffer[0]);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(-1f, 3f, 0f), 0.1f, buffer));

        // A collider added to a quiet object is brought in too.
        var extra = props[7].Owner.AddComponent<SphereCollider>();
        // Prop 7 sits at x = 5, so the new sphere is centred at (5, 3, 3), clear of the prop's own
        // box.
        extra.Centre = new Vector3(0, 0, 3f);
        host.Step();
        Assert.Equal(world.BodyCount, world.LastStepSynced);
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(5f, 3f, 3f), 0.1f, buffer));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
