/*
 * Checks two helpers of CommonTool: ScaleTexure, which resizes a texture with bilinear sampling,
 * and PointOfLineAndPlane, which intersects a line with a plane. The scaling tests share the small
 * source texture from TwoByTwo and compare pixel bytes with values worked out by hand. Both
 * helpers are also given input with no proper answer, a negative size and a parallel line, to pin
 * down what callers get back.
 */
using Engine.Testing;
using System.Numerics;
using Engine.Assets;
using OxBasic.Common;

namespace Framework.Tests.Tools;

/// <summary>Texture rescaling and line–plane intersection.</summary>
public sealed class GeometryTests
{
    // Pixels as (R, A) pairs; G is 10 and B is 20 everywhere. Stored rows run from the top.
    private static Texture TwoByTwo()
    {
        (byte R, byte A)[] fromTop = [(100, 55), (40, 55), (0, 255), (200, 255)];
        var pixels = fromTop.SelectMany(p => new[] { p.R, (byte)10, (byte)20, p.A }).ToArray();
        return new Texture(2, 2, pixels);
    }

    [Fact]
    public void Scaling_to_the_own_size_returns_the_same_texture()
    {
        var source = TwoByTwo();

        // The result is the source object itself and not a copy, so changing one would change the
        // other.
        Assert.Same(source, CommonTool.ScaleTexure(source, 2, 2));
    }

    [Fact]
    public void Scaling_2x2_to_4x4_samples_bilinearly_at_each_pixels_lower_left_corner()
    {
        var scaled = CommonTool.ScaleTexure(TwoByTwo(), 4, 4)!;

        Assert.Equal((4, 4), (scaled.Width, scaled.Height));
        // Per axis the corners 0, 1/4, 1/2, 3/4 fall at source texel positions -0.5 (clamped), 0, 0.5, 1.
        int[][] redFromTop =
        [
            [100, 100, 70, 40],
            [50, 50, 85, 120],
            [0, 0, 100, 200],
            [0, 0, 100, 200],
        ];
        // Counted from the bottom, the row positions 0, 0, 0.5, 1 blend alpha 255 into 55 as 255,
        // 255, 155, 55. Red blends on both axes: in row 1, column 2 it is the mean of 70 above and
        // 100 below, which is 85.
        int[] alphaFromTop = [55, 155, 255, 255];
        for (var row = 0; row < 4; row++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Four bytes per pixel, rows from the top: row 1, column 2 starts at byte 24.
                var at = (row * 4 + x) * 4;
                Assert.Equal(
                    (redFromTop[row][x], 10, 20, alphaFromTop[row]),
                    (scaled.Pixels[at], scaled.Pixels[at + 1], scaled.Pixels[at + 2], scaled.Pixels[at + 3]));
            }
        }
    }

    [Fact]
    public void Scaling_to_a_negative_size_gives_none_instead_of_throwing()
    {
        using var log = new LogRecorder();

        Assert.Null(CommonTool.ScaleTexure(TwoByTwo(), -1, 4));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Each row holds point, direction, normal, plane point and expected hit. The direction need
    /// not have length 1: in the first row (0, -2, 0) covers the height of 5 in 2.5 steps.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Lines => new()
    {
        { new(0, 5, 0), new(0, -2, 0), new(0, 1, 0), Vector3.Zero, Vector3.Zero },
        { new(1, 1, 1), new(1, -1, 0), new(0, 1, 0), new(5, 0, 5), new(2, 0, 1) },
        { new(0, 0, -3), new(0, 0, 7), new(0, 0, -1), new(9, 9, 2), new(0, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_meets_a_plane_where_its_points_satisfy_the_plane(Vector3 point, Vector3 direct, Vector3 normal, Vector3 planePoint, Vector3 expected)
    {
        var hit = CommonTool.PointOfLineAndPlane(point, direct, normal, planePoint);

        Assert.True(Vector3.Distance(expected, hit) < 1e-5f, $"expected {expected}, got {hit}");
    }

    [Fact]
    public void A_line_parallel_to_the_plane_gives_non_finite_coordinates()
    {
        var hit = CommonTool.PointOfLineAndPlane(new(0, 1, 0), new(1, 0, 0), new(0, 1, 0), Vector3.Zero);

        // Direction and normal are perpendicular, so their dot product is 0 and no finite hit
        // exists. Callers have to test the result, as nothing is thrown.
        Assert.False(float.IsFinite(hit.X) && float.IsFinite(hit.Y) && float.IsFinite(hit.Z));
    }
}
