/*
 * Checks that the physics world follows colliders wherever code puts them: by centre offset, by
 * their own transform, by an ancestor's transform, by scale and by size. Each test builds objects
 * through PhysicsScene, steps the shared TestHost, changes something, then asks
 * Physics.OverlapSphere what lies at a point, usually both at the new place and at the old one.
 * The host comes up before a test body runs and goes down in Dispose, so scene objects must be
 * created while it lives. The one-slot buffers cap the count at 1, so a result of 1 means at least
 * one hit.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class ColliderPlacementTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: EngineClock.FixedStep);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Collider_centre_offsets_the_shape_from_the_object()
    {
        PhysicsScene.Ground();
        var obj = new SceneObject("Runner");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Centre = new Vector3(0, 1, 0);
        // Without frozen rotation the capsule could tip over, and the origin's height would no
        // longer tell where the capsule's bottom is.
        obj.AddComponent<RigidBody>().FreezeRotation = RotationAxes.All;

        _host.Step(120);

        // The capsule's bottom sits at the object's origin, so the origin rests on the ground.
        Assert.Equal(0f, obj.Transform.Position.Y, 0.03f);
    }
    [Fact]
    public void Static_collider_moved_by_code_is_found_where_it_went_after_the_step()
    {
        var prop = PhysicsScene.Trigger(Vector3.Zero, "Prop");
        // The long side lies along x and reaches 2 units each way, so a probe at distance 1.8 hits
        // only along the axis the box points to.
        prop.Size = new Vector3(4, 0.2f, 0.2f);
        _host.Step();
        var buffer = new Collider[1];

        // A quarter turn about y swings the long side from x to z: (0, 0, 1.8) is now inside the
        // box and (1.8, 0, 0) is outside.
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _host.Step();

        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 0, 1.8f), 0.1f, buffer));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1.8f, 0, 0), 0.1f, buffer));

        prop.Transform.Position = new Vector3(0, 3, 0);
        _host.Step(2);
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 3, 1.8f), 0.1f, buffer));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0, 1.8f), 0.1f, buffer));
    }
    [Fact]
    public void Spinning_static_collider_carries_a_resting_body_round()
    {
        var platform = PhysicsScene.Ground();
        // Only the horizontal extents change, so the top face stays at y = 0 and the crate at x =
        // 2 stands within the half-width of 3.
        platform.Size = new Vector3(6, 1, 6);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(2, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        // Rotation about y stays free so that the crate can turn with the platform, while it
        // cannot tip.
        body.FreezeRotation = RotationAxes.X | RotationAxes.Z;
        _host.Step(30);

        // 100 turns of 0.02 rad make 2 rad, which is below pi, so the angle measured at the end
        // does not wrap.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
        for (var i = 0; i < 100; i++)
        {
            platform.Transform.Rotation = turn * platform.Transform.Rotation;
            _host.Step();
        }

        // The platform turned 2 rad; friction drags the crate along at least a quarter of that.
        var angle = MathF.Atan2(-crate.Transform.Position.Z, crate.Transform.Position.X);
        // A positive turn about y carries +x towards -z, hence the negated Z in the angle. The
        // crate starts on the x axis, at angle 0.
        Assert.True(angle > 0.5f, $"the body turned {angle} rad");
    }
    [Fact]
    public void Zero_scale_takes_a_collider_out_until_it_grows_again()
    {
        var trigger = PhysicsScene.Trigger(Vector3.Zero);
        var buffer = new Collider[1];
        trigger.Transform.LocalScale = Vector3.Zero;
        _host.Step();
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        trigger.Transform.LocalScale = Vector3.One;
        _host.Step();
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
    }
    [Fact]
    public void New_and_resized_colliders_are_seen_before_the_next_step()
    {
        var buffer = new Collider[1];
        var box = PhysicsScene.Trigger(Vector3.Zero);
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        box.Size = new Vector3(6, 1, 1);
        // No step runs in this test, so the query itself must see the new size. At its default
        // size the box ends at x = 0.5, far short of 2.5; resized, it reaches 3.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(2.5f, 0, 0), 0.1f, buffer));
    }

    public enum AncestorChange
    {
        ParentMoved,
        ParentTurned,
        GrandparentScaledToZero,
    }

    /// <summary>
    /// The last three values are the prop's expected world position, starting from (2, 0, 0).
    /// Moving the parent by 5 along z gives (2, 0, 5), and a quarter turn about y gives (0, 0, -2).
    /// NaN in x means that no position is expected.
    /// </summary>
    [Theory]
    [InlineData(AncestorChange.ParentMoved, 2f, 0f, 5f)]
    [InlineData(AncestorChange.ParentTurned, 0f, 0f, -2f)]
    [InlineData(AncestorChange.GrandparentScaledToZero, float.NaN, 0f, 0f)]
    public void Static_collider_follows_an_ancestor_changed_after_idle_steps(AncestorChange change, float x, float y, float z)
    {
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent");
        parent.Transform.SetParent(grandparent.Transform);
        var prop = PhysicsScene.Trigger(new Vector3(2, 0, 0), "Prop");
        prop.Transform.SetParent(parent.Transform);
        var buffer = new Collider[1];
        // The idle steps let the world run with nothing changing, so the later ancestor change has
        // to be noticed although the prop's own local transform is untouched.
        _host.Step(5);
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(2, 0, 0), 0.1f, buffer));

        switch (change)
        {
            case AncestorChange.ParentMoved:
                parent.Transform.LocalPosition = new Vector3(0, 0, 5);
                break;
            case AncestorChange.ParentTurned:
                parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                break;
            default:
                grandparent.Transform.LocalScale = Vector3.Zero;
                break;
        }
        _host.Step(2);

        Assert.Equal(0, Physics.OverlapSphere(new Vector3(2, 0, 0), 0.1f, buffer));
        // A collider scaled to nothing is found nowhere; the others where their ancestor took them.
        if (!float.IsNaN(x))
            Assert.Equal(1, Physics.OverlapSphere(new Vector3(x, y, z), 0.1f, buffer));
    }

    [Fact]
    public void Child_collider_moved_under_a_resting_body_reshapes_the_body()
    {
        PhysicsScene.Ground();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>().FreezeRotation = RotationAxes.All;
        var arm = new SceneObject("Arm");
        // With keepWorld false the arm keeps its local offset, so it sits on the crate's centre
        // rather than staying at the world origin.
        arm.Transform.SetParent(crate.Transform, keepWorld: false);
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.IsTrigger = true;
        _host.Step(60);
        var buffer = new Collider[1];
        var at = crate.Transform.Position + new Vector3(0, 0, 3);
        // TriggerQuery.Collide is passed because the arm is a trigger, which makes the result
        // independent of the global setting. The crate ends 0.5 from its centre, so nothing
        // reaches z + 3 yet.
        Assert.Equal(0, Physics.OverlapSphere(at, 0.1f, buffer, ~0, TriggerQuery.Collide));

        arm.Transform.LocalPosition = new Vector3(0, 0, 3);
        _host.Step();

        Assert.Equal(1, Physics.OverlapSphere(crate.Transform.Position + new Vector3(0, 0, 3), 0.1f, buffer, ~0, TriggerQuery.Collide));
    }
}
