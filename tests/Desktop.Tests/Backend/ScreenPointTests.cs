/*
 * Checks the conversion of window points, whose y runs down from the top, into engine pixels,
 * whose y runs up from the bottom.
 */
using System.Numerics;
using Engine.Raylib.Input;

namespace Desktop.Tests.Backend;

public class ScreenPointTests
{
    /// <summary>
    /// The y is taken from the height: 300 in a window 960 high becomes 660, while x stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(0f, 960f, 0f, 0f)]
    [InlineData(540f, 960f, 540f, 0f)]
    [InlineData(100f, 300f, 100f, 660f)]
    public void WindowPoints_FlipToBottomLeftOrigin(float x, float y, float ex, float ey)
    {
        var p = ScreenPoint.ToEngine(new Vector2(x, y), new Vector2(540, 960), new Vector2(540, 960));

        Assert.Equal(new Vector2(ex, ey), p);
    }

    /// <summary>
    /// Twice the pixels per unit: x is 100 × 2 = 200 and y is (960 − 100) × 2 = 1720.
    /// </summary>
    [Fact]
    public void DenseScreens_ScaleWindowUnitsToPixels()
    {
        var p = ScreenPoint.ToEngine(new Vector2(100, 100), new Vector2(540, 960), new Vector2(1080, 1920));

        Assert.Equal(new Vector2(200, 1720), p);
    }

    [Fact]
    public void ZeroSizedWindow_DoesNotDivideByZero()
    {
        var p = ScreenPoint.ToEngine(new Vector2(3, 4), Vector2.Zero, new Vector2(1, 1));

        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
