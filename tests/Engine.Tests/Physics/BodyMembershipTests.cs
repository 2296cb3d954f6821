/*
 * Checks when colliders and rigid bodies join and leave the physics world, and which body a
 * collider belongs to. The tests build objects, then enable, disable or destroy them, and read the
 * result from three sides: the world's body count, overlap queries, and each collider's
 * AttachedBody. Enabling and disabling take effect at once, so those tests query without stepping;
 * destruction needs a step of the host. A collider with no rigid body on or above its object still
 * counts in the world, as part of a static body.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class BodyMembershipTests : IDisposable
{
    /// <summary>
    /// The frame time equals the fixed step, so each host step is meant to run one physics step and
    /// distances can be worked out from the number of steps.
    /// </summary>
    private readonly TestHost _host = new(frameTime: EngineClock.FixedStep);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroyed_body_leaves_the_world()
    {
        var ground = PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0));
        var recorder = ball.Owner.AddComponent<PhysicsRecorder>();
        var results = new Collider[4];
        // The ground has a body of its own, so it counts beside the ball.
        Assert.Equal(2, PhysicsWorld.Current.BodyCount);

        // Destroyed before the ball has come near it. A ground that lingered in the world would
        // show up as a recorded contact or would stop the ball's fall.
        SceneObject.Destroy(ground.Owner);
        _host.Step(60);

        Assert.Empty(recorder.Contacts);
        Assert.True(ball.Transform.Position.Y < -1f, "the ball should have fallen where the ground was");
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
        // The query is centred just below the former surface, where the ground would have been
        // found.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, -0.5f, 0), 0.5f, results));

        SceneObject.Destroy(ball.Owner);
        _host.Step();
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
    }
    [Fact]
    public void Disabled_body_leaves_the_world_and_comes_back_when_enabled()
    {
        var ball = PhysicsScene.Ball(Vector3.Zero);
        // A kinematic body is not moved by gravity, so the ball stays at the origin for the
        // queries.
        ball.IsKinematic = true;
        var results = new Collider[1];

        ball.Owner.SetActive(false);
        // No step has run since the object was deactivated: the query must already miss it, and
        // find it again just as promptly below.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));

        ball.Owner.SetActive(true);
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        Assert.Same(ball, results[0].AttachedBody);
    }
    [Fact]
    public void Colliders_of_a_removed_rigid_body_become_static()
    {
        var ball = PhysicsScene.Drifter(Vector3.Zero, new Vector3(1, 0, 0));
        var sphere = ball.Owner.GetComponent<SphereCollider>()!;
        _host.Step(10);
        // Destroys only the rigid body component; the object and its sphere collider live on.
        SceneObject.Destroy(ball);
        _host.Step(10);

        var x = ball.Owner.Transform.Position.X;
        // Destruction waits for the end of the frame, after that frame's step.
        Assert.Equal(11 * EngineClock.FixedStep, x, 1e-4f);
        Assert.Null(sphere.AttachedBody);
        var results = new Collider[1];
        // The collider has no rigid body any more but is still found where it stopped, so it has
        // gone over to the static side.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(x, 0, 0), 0.1f, results));
        Assert.Same(sphere, results[0]);
    }

    [Fact]
    public void Colliders_join_the_nearest_rigid_body_above_them()
    {
        var outer = new SceneObject("Outer");
        var outerBody = outer.AddComponent<RigidBody>();
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(outer.Transform);
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(middle.Transform);
        var deep = grandchild.AddComponent<SphereCollider>();
        var own = outer.AddComponent<BoxCollider>();
        // Middle has no rigid body yet, so the search upwards from the grandchild passes it and
        // ends at Outer.
        Assert.Same(outerBody, deep.AttachedBody);
        Assert.Same(outerBody, own.AttachedBody);

        // A body added later, between collider and former owner, must take the collider over.
        // Outer's own collider is not below Middle and stays where it was.
        var middleBody = middle.AddComponent<RigidBody>();

        Assert.Same(middleBody, deep.AttachedBody);
        Assert.Same(outerBody, own.AttachedBody);
        Assert.Equal(2, PhysicsWorld.Current.BodyCount);
    }

    [Fact]
    public void Colliders_on_one_static_object_share_one_body_and_leave_with_the_last()
    {
        var obj = new SceneObject("Wall");
        var a = obj.AddComponent<BoxCollider>();
        var b = obj.AddComponent<SphereCollider>();
        // Moves the sphere two units up, so that the query there touches it and not the box,
        // though both belong to one body.
        b.Centre = new Vector3(0, 2, 0);
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
        var results = new Collider[2];
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 2, 0), 0.1f, results));
        Assert.Same(b, results[0]);

        // The sphere still needs the shared body, so the count stays at 1 until it is disabled as
        // well.
        a.Enabled = false;
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
        b.Enabled = false;
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
    }

    [Fact]
    public void Disabled_collider_of_a_rigid_body_is_not_found_while_the_body_stays()
    {
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.IsKinematic = true;
        var sphere = ball.Owner.GetComponent<SphereCollider>()!;
        var results = new Collider[1];

        sphere.Enabled = false;
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        // The rigid body component is still enabled, so its body stays in the world even without a
        // collider; only the collider lets go of it.
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
        Assert.Null(sphere.AttachedBody);

        sphere.Enabled = true;
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        // Enabling the collider again attaches it to the same body and not to a new static one.
        Assert.Same(ball, sphere.AttachedBody);
    }
}
