/*
 * Pins how a drawn stroke becomes a spring shape, first through the named strokes and then through
 * ScreenStroke.FromScreen with hand-made samples. The second argument of both calls is the spring
 * spacing: it decides how many line vertices turn into spring points, so vertex and point counts
 * are checked separately.
 */
using Game.UI.Strokes;
using System.Numerics;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// The four canonical strokes and the shapes they give (the reference the drawing panel must reproduce), and
/// the line-sampling rules those shapes rest on.
/// </summary>
public sealed class CanonicalStrokeTests
{
    [Theory]
    [InlineData("circle", 0.4f, 0.6575f, 19)]
    [InlineData("line", 0.8f, 0f, 16)]
    [InlineData("tall", 0f, 0.8f, 7)]
    [InlineData("zigzag", 0.8f, 0.5333f, 33)]
    public void EachStrokeGivesItsShape(string name, float forward, float up, int points)
    {
        var shape = CanonicalStrokes.Shape(name, 2);

        Assert.Equal(forward, shape.Forward, 0.001f);
        Assert.Equal(up, shape.Up, 0.001f);
        Assert.Equal(points, shape.Points.Count);
        // A direction is either unit length or exactly zero, so code that uses it must allow for
        // zero.
        Assert.All(shape.Points, p => Assert.True(p.vectorNormalized == Vector3.Zero || Math.Abs(p.vectorNormalized.Length() - 1f) < 1e-5f));
    }

    [Theory]
    [InlineData(0.62f, 5)]
    [InlineData(0.2f, 2)]
    [InlineData(0.4f, 4)]
    [InlineData(0.14f, 1)]
    public void AJumpBetweenFramesIsBridgedWithEvenlySpacedVertices(float jump, int vertices)
    {
        var from = new Vector2(100f, 100f);
        var shape = ScreenStroke.FromScreen([from, from + new Vector2(jump * 100f, 0f)], 1);

        Assert.Equal(vertices, shape.LineVertices);
        // With a spacing of 1 each vertex becomes a point, but a shape has at least two: the 0.14
        // jump gives 1 vertex and still 2 points.
        Assert.Equal(Math.Max(2, vertices), shape.Points.Count);
    }

    [Fact]
    public void EverySpringSpaceThVertexIsASpringPoint()
    {
        var from = new Vector2(100f, 100f);
        var shape = ScreenStroke.FromScreen([from, from + new Vector2(100f, 0f)], 3);

        // Eight vertices at a spacing of 3 give 3 points, as taking indices 0, 3 and 6 does.
        Assert.Equal(8, shape.LineVertices);
        Assert.Equal(3, shape.Points.Count);
    }

    [Fact]
    public void ATapWithNoSampleGivesTwoFillerPointsAndNegativeInfiniteCoefficients()
    {
        var shape = ScreenStroke.FromScreen([], 2);

        Assert.Equal(2, shape.Points.Count);
        Assert.All(shape.Points, p => Assert.Equal(default, p));
        // Forward and Up are not finite for an empty stroke, so forces must not be computed from
        // them unchecked.
        Assert.Equal(float.NegativeInfinity, shape.Forward);
        Assert.Equal(float.NegativeInfinity, shape.Up);
    }
}
