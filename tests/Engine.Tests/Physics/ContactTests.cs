/*
 * Checks which contact and trigger callbacks scripts receive, how often, and with what data.
 * PhysicsRecorder components collect the callbacks on each side while the shared TestHost steps a
 * scene built by PhysicsScene, and the assertions then count the recorded entries. Several tests
 * part, wake, disable or destroy objects to separate a new touch from a continuing one. Recorders
 * are added before stepping, since a callback is only kept if the recorder is there to receive it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: EngineClock.FixedStep);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Contact_begin_reaches_both_objects_once_with_the_other_side()
    {
        var ground = PhysicsScene.Ground();
        var groundRecorder = ground.Owner.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Ball(new Vector3(2, 2, 0));
        var ballRecorder = ball.Owner.AddComponent<PhysicsRecorder>();

        _host.Step(200);

        // Single also shows that a lasting contact is not reported again: the ball lies on the
        // ground for many of the 200 steps.
        var onBall = Assert.Single(ballRecorder.Contacts);
        Assert.Equal("Ground", onBall.OtherTransform.Owner.Tag);
        Assert.Same(ground, onBall.Other);
        // The ground has a collider but no RigidBody, so the ball's side sees no other body.
        Assert.Null(onBall.OtherBody);
        Assert.Same(ball.Owner.GetComponent<SphereCollider>(), onBall.Collider);
        // The normal points from the other side towards the receiver: up for the ball here, down
        // for the ground below.
        VectorAssert.Near(Vector3.UnitY, onBall.Normal, 1e-3f);
        VectorAssert.Near(new Vector3(2, 0, 0), onBall.Point, 0.1f);

        var onGround = Assert.Single(groundRecorder.Contacts);
        Assert.Equal("Ball", onGround.OtherTransform.Owner.Tag);
        Assert.Same(ball, onGround.OtherBody);
        VectorAssert.Near(-Vector3.UnitY, onGround.Normal, 1e-3f);
    }

    [Fact]
    public void Touching_again_after_parting_is_a_new_contact()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        var recorder = ball.Owner.AddComponent<PhysicsRecorder>();
        _host.Step(20);
        Assert.Single(recorder.Contacts);

        // VelocityChange sets off the jump at once, whatever the mass. 150 steps are 3 s, enough
        // to leave the ground and land again.
        ball.AddForce(new Vector3(0, 6, 0), ForceMode.VelocityChange);
        _host.Step(150);

        Assert.Equal(2, recorder.Contacts.Count);
    }

    [Fact]
    public void Two_colliders_of_one_body_touching_the_same_body_give_one_contact()
    {
        PhysicsScene.Ground();
        var obj = new SceneObject("Dumbbell");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent<BoxCollider>().Centre = new Vector3(-1, 0, 0);
        var child = new SceneObject("Other end");
        child.Transform.SetParent(obj.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child has no RigidBody of its own, so its collider joins the body added to the
        // parent below. The two boxes then sit at x = -1 and x = 1 of one body.
        child.AddComponent<BoxCollider>();
        var body = obj.AddComponent<RigidBody>();
        body.FreezeRotation = RotationAxes.All;
        var recorder = obj.AddComponent<PhysicsRecorder>();

        _host.Step(150);

        // The ground and the dumbbell are the two bodies; a separate body for the child would make
        // it three.
        Assert.Equal(2, PhysicsWorld.Current.BodyCount);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 0.03f);
        Assert.Single(recorder.Contacts);
    }

    [Fact]
    public void Trigger_is_entered_once_by_a_body_passing_through_and_again_when_it_comes_back()
    {
        var trigger = PhysicsScene.Trigger(Vector3.Zero);
        var triggerRecorder = trigger.Owner.AddComponent<PhysicsRecorder>();
        // At 2 units/s for 150 steps of 0.02 s the drifter travels 6 units, from x = -3 to x = 3.
        // It overlaps the trigger only between about x = -1 and x = 1, so it is well clear at the
        // end.
        var drifter = PhysicsScene.Drifter(new Vector3(-3, 0, 0), new Vector3(2, 0, 0));
        var drifterRecorder = drifter.Owner.AddComponent<PhysicsRecorder>();

        _host.Step(150);

        Assert.Same(drifter.Owner.GetComponent<Collider>(), Assert.Single(triggerRecorder.Triggers));
        Assert.Same(trigger, Assert.Single(drifterRecorder.Triggers));
        // An unchanged speed shows that the trigger reports the body without pushing or braking
        // it.
        Assert.Equal(2f, drifter.Velocity.X, 1e-4f);
        Assert.Empty(triggerRecorder.Contacts);

        drifter.Velocity = new Vector3(-2, 0, 0);
        _host.Step(150);
        // A second enter is only possible if the world noticed that the body had left in between.
        Assert.Equal(2, triggerRecorder.Triggers.Count);
    }

    [Fact]
    public void Body_resting_inside_a_trigger_enters_it_once_even_when_it_sleeps_and_wakes()
    {
        PhysicsScene.Ground();
        var trigger = PhysicsScene.Trigger(new Vector3(0, 0.5f, 0));
        var recorder = trigger.Owner.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Ball(new Vector3(0, 1.5f, 0));

        Assert.True(_host.RunUntil(() => ball.IsSleeping, 400), "the ball never fell asleep");
        _host.Step(20);
        // Woken, it is tested against the trigger again: still inside, that is no new enter.
        ball.AddForce(new Vector3(0.2f, 0, 0), ForceMode.VelocityChange);
        _host.Step(20);

        // The ball must still be awake here, otherwise the steps after the push would not have
        // tested an awake body inside the trigger.
        Assert.False(ball.IsSleeping);
        Assert.Single(recorder.Triggers);
    }

    [Fact]
    public void Layers_that_do_not_collide_neither_trigger_nor_touch()
    {
        var ghosts = Layers.GetOrAdd("Ghost");
        var walls = Layers.GetOrAdd("Wall");
        Physics.SetLayerCollision(ghosts, walls, false);
        // The layers are asked for in the opposite order to show that the setting holds both ways.
        Assert.False(Physics.GetLayerCollision(walls, ghosts));

        var ground = PhysicsScene.Ground();
        ground.Owner.Layer = walls;
        var trigger = PhysicsScene.Trigger(new Vector3(0, 2, 0));
        trigger.Owner.Layer = walls;
        var triggerRecorder = trigger.Owner.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0));
        ball.Owner.Layer = ghosts;
        var ballRecorder = ball.Owner.AddComponent<PhysicsRecorder>();

        _host.Step(60);

        Assert.Empty(triggerRecorder.Triggers);
        Assert.Empty(ballRecorder.Contacts);
        // The ground box spans y = -1 to 0, so a centre below -1 cannot be that of a ball resting
        // on it.
        Assert.True(ball.Transform.Position.Y < -1f, "the ball should have fallen through the ground");
    }

    [Fact]
    public void Disabling_a_trigger_in_its_callback_stops_later_callbacks_of_the_same_step()
    {
        var trigger = PhysicsScene.Trigger(Vector3.Zero);
        var recorder = trigger.Owner.AddComponent<PhysicsRecorder>();
        // The callback disables the trigger while the step's other enter event may still be
        // waiting to be delivered.
        recorder.AfterTrigger = _ => trigger.Enabled = false;
        var first = PhysicsScene.Drifter(new Vector3(-3, 0.3f, 0), new Vector3(2, 0, 0), "First").Owner.AddComponent<PhysicsRecorder>();
        // Both drifters share x and speed and mirror each other about y = 0, so they reach the
        // trigger in the same step.
        var second = PhysicsScene.Drifter(new Vector3(-3, -0.3f, 0), new Vector3(2, 0, 0), "Second").Owner.AddComponent<PhysicsRecorder>();

        _host.Step(150);

        Assert.Single(recorder.Triggers);
        // Which drifter is served first is left open; only the sum is checked. The suppressed
        // enter must be missing on the drifter's side as well as the trigger's.
        Assert.Equal(1, first.Triggers.Count + second.Triggers.Count);
    }

    [Fact]
    public void Object_destroyed_in_a_callback_gets_no_later_callbacks_of_the_same_step()
    {
        var ground = PhysicsScene.Ground().Owner.AddComponent<PhysicsRecorder>();
        var a = PhysicsScene.Ball(new Vector3(-2, 1, 0), "A").Owner.AddComponent<PhysicsRecorder>();
        var b = PhysicsScene.Ball(new Vector3(2, 1, 0), "B").Owner.AddComponent<PhysicsRecorder>();
        // Each ball destroys the other on landing. Both fall from the same height, so both
        // contacts arise in one step, and whichever is delivered first must silence the other.
        a.AfterContact = _ => SceneObject.Destroy(b.Owner);
        b.AfterContact = _ => SceneObject.Destroy(a.Owner);

        _host.Step(100);

        Assert.Single(ground.Contacts);
        Assert.Equal(1, a.Contacts.Count + b.Contacts.Count);
    }



}
