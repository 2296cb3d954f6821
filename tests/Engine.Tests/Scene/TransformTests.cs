/*
 * Checks how Transform turns local values into world placement and back, through parenting, Euler
 * angles, LookAt and name lookup. The expected values are worked out by hand for a system in which
 * +Z is forward, angles are in degrees and a yaw of 90 turns +Z into +X. Most comparisons allow a
 * small distance, since rotations leave rounding errors.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by
        // the parent's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The way back undoes position, rotation and scale, so the child's own local position
        // comes out again.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 1f);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(0, 5, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("B").Transform;
        b.LocalPosition = new Vector3(1, 2, 3);

        a.SetParent(parent, keepWorld: true);
        // The local values stay, so the world position moves: the yaw of 45 and the parent's
        // height take (1, 2, 3) to about (2.83, 7, 1.41).
        b.SetParent(parent, keepWorld: false);

        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        Assert.NotEqual(new Vector3(1, 2, 3), b.Position);
        Assert.Same(parent, a.Parent);
        Assert.Equal(2, parent.ChildCount);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // The angles themselves are not compared, since different triples can describe one
        // rotation; 350 and -10 degrees are the same turn.
        var back = EulerMath.FromEuler(t.EulerAngles);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_cycles_are_refused()
    {
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent);
        child.LocalPosition = Vector3.UnitY;
        parent.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), child.Position);
        // Hanging the parent below its own child would close a loop, so it is refused, and the
        // lookup below shows the old link still in place.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(child, parent.Find("C"));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(0, 2, -5);
        t.LookAt(new Vector3(0, 0, 10));
        // Target minus position is (0, 0, 10) - (0, 2, -5) = (0, -2, 15), normalised because
        // Forward has length one.
        Near(Vector3.Normalize(new Vector3(0, -2, 15)), t.Forward);
    }
}
