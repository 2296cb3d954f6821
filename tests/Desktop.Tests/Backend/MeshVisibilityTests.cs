/*
 * Checks when a world matrix flattens a mesh so far that nothing can be seen, both for a single
 * transform and for a child under a parent scaled to zero.
 */
using System.Numerics;
using Engine.Raylib.Rendering;

namespace Desktop.Tests.Backend;

public class MeshVisibilityTests
{
    /// <summary>
    /// Two or three zero scales leave a line or a point. One zero leaves a flat but visible face,
    /// and a tiny uniform scale still counts as visible, so a plain size limit would fail here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(0f, 0f, 3f, true)]
    [InlineData(1f, 0f, 1f, false)]
    [InlineData(1e-6f, 1e-6f, 1e-6f, false)]
    [InlineData(1f, 1f, 1f, false)]
    public void Only_placements_squeezed_onto_a_line_or_point_draw_nothing(float x, float y, float z, bool nothing)
    {
        // Turned and moved as well, so the check does not lean on axis-aligned zero scales.
        var world = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f)
            * Matrix4x4.CreateTranslation(5, 6, 7);

        Assert.Equal(nothing, MeshVisibility.DrawsNothing(world));
    }

    [Fact]
    public void A_zero_scale_parent_hides_a_scaled_child()
    {
        var child = Matrix4x4.CreateScale(0.15f, 0.012f, 0.15f) * Matrix4x4.CreateRotationX(MathF.PI / 2);
        var parent = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(1, 2, 3);

        // The row-vector order applies the child first, then the parent's zero scale.
        Assert.True(MeshVisibility.DrawsNothing(child * parent));
        Assert.False(MeshVisibility.DrawsNothing(child));
    }
}
