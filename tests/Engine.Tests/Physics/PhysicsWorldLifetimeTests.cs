/*
 * Checks that each TestHost brings its own PhysicsWorld, registered as a system of the host's
 * loop, and that settings and bodies from an earlier host do not carry over.
 */
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class PhysicsWorldLifetimeTests
{
    [Fact]
    public void Each_host_gets_a_fresh_world_joined_to_its_loop()
    {
        PhysicsWorld first;
        using (var host = new TestHost(frameTime: EngineClock.FixedStep))
        {
            // Both settings are moved off their defaults so that the second host can show they
            // were reset, not merely left alone.
            Physics.SetLayerCollision(3, 4, false);
            Physics.QueriesHitTriggers = false;
            first = PhysicsWorld.Current;
            Assert.Same(first, host.Host.Loop.GetSystem<PhysicsWorld>());
            PhysicsScene.Ball(System.Numerics.Vector3.Zero);
            host.Step(3);
            // One host step runs exactly one physics step when the frame time equals the fixed
            // step.
            Assert.Equal(3, first.StepCount);
        }

        using (new TestHost(frameTime: EngineClock.FixedStep))
        {
            Assert.NotSame(first, PhysicsWorld.Current);
            Assert.True(Physics.GetLayerCollision(3, 4));
            Assert.True(Physics.QueriesHitTriggers);
            Assert.Equal(0, PhysicsWorld.Current.BodyCount);
        }
    }
}
