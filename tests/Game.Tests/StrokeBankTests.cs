/*
 * Checks the named strokes of StrokeBank, the race plans RacePlan reads from stroke names, and the
 * moments StrokeMoment reads from text. Stroke points are shares of the drawing area, 0 to 1 on
 * both axes, and the tests judge them by their extent and the spacing between frames. Text that
 * can't be read has to come back as null rather than as an exception, and a refused moment also
 * brings a reason. The tests share no state, so their order doesn't matter.
 */
using System.Numerics;
using Game.Balance;
using Game.UI.Strokes;

namespace Game.Tests;

/// <summary>The bank of strokes unattended players draw, the plans built from it and the moments of later strokes.</summary>
public sealed class StrokeBankTests
{
    [Fact]
    public void TheBankHoldsEveryFamilyAtWidthsFromAHairToTheWholeAreaAndEachStrokeStaysInsideIt()
    {
        Assert.True(StrokeBank.Names.Count >= 40);
        Assert.Equal(StrokeBank.Names.Count, StrokeBank.Names.Distinct().Count());
        // Family maps a name back to its family, so a family listed without any stroke in Names
        // fails here.
        Assert.All(StrokeBank.Families, family => Assert.Contains(StrokeBank.Names, n => StrokeBank.Family(n) == family));
        foreach (var name in StrokeBank.Names)
        {
            var points = StrokeBank.Points(name)!;
            // The bounds are strict: a point at exactly 0 or 1 fails, so even the widest stroke
            // has to stop short of the edge.
            Assert.All(points, p => Assert.True(p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{name} leaves the area at {p}"));
            // A second request must give equal points, so the wobble has to be repeatable for a
            // given name.
            Assert.Equal(points, StrokeBank.Points(name));
        }
        var widths = StrokeBank.Names.Select(n => Width(StrokeBank.Points(n)!)).ToList();
        Assert.InRange(widths.Min(), 0f, 0.06f);
        Assert.InRange(widths.Max(), 0.99f, 1f);
    }

    [Theory]
    [InlineData("flat-050", 0.5f, 0f)]
    [InlineData("round-030", 0.3f, 0.5f)]
    [InlineData("tall-010", 0.1f, 0.84f)]
    [InlineData("small-015", 0.15f, 0.25f)]
    [InlineData("diagonal-075", 0.75f, 0.7f)]
    [InlineData("zigzag-060", 0.6f, 0.6f)]
    [InlineData("full-area", 1f, 1f)]
    public void ADrawnStrokeIsAboutAsWideAndTallAsItsNameSaysDespiteTheWobble(string name, float width, float height)
    {
        var points = StrokeBank.Points(name)!;

        // The last argument is a tolerance: flat-050 passes with a width from 0.48 to 0.52.
        Assert.Equal(width, Width(points), 0.02f);
        Assert.Equal(height, points.Max(p => p.Y) - points.Min(p => p.Y), 0.02f);
        Assert.True(points.Count >= 8, $"{name} is drawn in {points.Count} frames");
        // The hand speeds up and slows down: the steps between frames are not all alike.
        var steps = points.Zip(points.Skip(1), Vector2.Distance).ToList();
        // Zero steps are left out of the minimum; a single pause would otherwise make the right
        // side 0 and let any moving stroke pass.
        Assert.True(steps.Max() > 1.5f * steps.Where(s => s > 0f).Min(), $"{name} is drawn at an even pace");
    }

    /// <summary>
    /// The number is a percentage of the width, as round-030 gives 0.3; 0 and 101 fall just outside
    /// the accepted range, and the last case has no number.
    /// </summary>
    [Theory]
    [InlineData("no-such-stroke")]
    [InlineData("round-000")]
    [InlineData("round-101")]
    [InlineData("round-")]
    public void AnUnknownNameHasNoStroke(string name) => Assert.Null(StrokeBank.Points(name));

    [Theory]
    [InlineData("line", false, true)]
    [InlineData("big-circle>line@50", false, false)]
    [InlineData("tall-010+hints", true, false)]
    public void APlanNameReadsBackAsThePlan(string name, bool followsHints, bool single)
    {
        var plan = RacePlan.Parse(name)!;

        Assert.Equal(name, plan.Name);
        // A plan with one stroke is still not single when it follows hints, as tall-010+hints
        // shows.
        Assert.Equal((followsHints, single), (plan.FollowHints, plan.IsSingle));
    }

    /// <summary>
    /// The first name has no stroke before the suffix and the second has two.
    /// </summary>
    [Theory]
    [InlineData("+hints")]
    [InlineData("line>tall@50+hints")]
    public void AHintFollowerNeedsOneStroke(string name) => Assert.Null(RacePlan.Parse(name));

    [Theory]
    [InlineData("12.5", StrokeMomentKind.Seconds, 12.5f)]
    [InlineData("30m", StrokeMomentKind.Metres, 30f)]
    [InlineData("50%", StrokeMomentKind.Share, 0.5f)]
    [InlineData("0", StrokeMomentKind.Seconds, 0f)]
    public void AMomentIsSecondsMetresOrAShareOfTheWay(string text, StrokeMomentKind kind, float value)
    {
        var moment = StrokeMoment.Parse(text, out var error);

        Assert.Null(error);
        // A percentage is stored as a fraction, so 50% becomes 0.5, while seconds and metres keep
        // their number.
        Assert.Equal(new StrokeMoment(kind, value), moment);
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-3")]
    [InlineData("150%")]
    [InlineData("NaN")]
    [InlineData("1e9")]
    public void ABadMomentIsRefusedWithAReason(string text)
    {
        // A plain float parse accepts -3, NaN and 1e9, so the parser needs a range check besides
        // reading the number.
        Assert.Null(StrokeMoment.Parse(text, out var error));
        Assert.Contains("is not a moment", error);
    }

    private static float Width(IReadOnlyList<Vector2> points) => points.Max(p => p.X) - points.Min(p => p.X);
}
