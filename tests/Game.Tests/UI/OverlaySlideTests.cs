using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Sliding a name tag clear of what is placed ends, also where rounding leaves it a hair too close.</summary>
public sealed class OverlaySlideTests
{
    [Fact]
    public void ATagThatRoundingKeepsTouchingTheOneItSlidBelowStopsThere()
    {
        // Seen in a race: below the rival's tag by the gap, the float sum of the tag's bottom, height and gap
        // comes out a few millionths above the rival tag's bottom, so the two still "touch".
        var wanted = new Rect(266.24426f, 540.2602f, 95f, 37.99997f);
        List<Rect> placed = [new(20f, 839.99994f, 499.99994f, 100f), new(19.999985f, 768.99994f, 164.99998f, 60f), new(353.79617f, 558.12115f, 95f, 38f)];

        var rect = OverlayLayout.SlideDown(wanted, placed);

        Assert.Equal(558.12115f - OverlayLayout.Gap - 37.99997f, rect.Y, 0.001f);
        Assert.Equal(wanted.X, rect.X);
    }

    [Fact]
    public void ATagSlidesBelowEachThingInTurnUntilClear()
    {
        var wanted = new Rect(0f, 100f, 50f, 20f);
        List<Rect> placed = [new(0f, 110f, 50f, 20f), new(0f, 70f, 50f, 20f)];

        var rect = OverlayLayout.SlideDown(wanted, placed);

        Assert.All(placed, p => Assert.False(OverlayLayout.Touch(rect, p)));
        Assert.True(rect.Y < 70f - OverlayLayout.Gap - 19f);
    }
}
