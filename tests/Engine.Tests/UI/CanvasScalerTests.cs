/*
 * Checks how a CanvasScaler turns the window size into a scale factor, and how that factor reaches
 * the canvas, the root rectangle and the screen corners of a child. Most tests set the window,
 * build a root canvas with a 1080 x 1920 reference through RootWithScaler, and read the results at
 * once. No test steps the host, so the values must be up to date whenever they are asked for.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly UIScene _scene = new(1080, 1920);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Leaves Mode at its default, which blends width and height by the match value; tests of the
    /// other modes set it afterwards.
    /// </summary>
    private CanvasScaler RootWithScaler(float match)
    {
        var canvas = _scene.Root();
        var scaler = canvas.Owner.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;
        return scaler;
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend their
    /// logarithms. For 1280 x 720 at 0.5 the ratios are 1.1852 and 0.375, and the result is the
    /// root of their product, 0.6667; a plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1280, 720, 0f, 1.1851852f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(2340, 1080, 1f, 0.5625f)]
    [InlineData(2340, 1080, 0f, 2.1666667f)]
    public void Scale_factor_blends_width_and_height_logarithmically(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var scaler = RootWithScaler(match);

        Assert.Equal(expected, scaler.ScaleFactor, 4);
        Assert.Equal(expected, scaler.Owner.GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    /// <summary>
    /// The size is the window divided by the scale factor. For 2340 x 1080 matched by height the
    /// factor is 1080 / 1920 = 0.5625, which gives 4160 x 1920.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f, 4160f, 1920f)]
    [InlineData(540, 960, 0f, 1080f, 1920f)]
    [InlineData(1280, 720, 0f, 1080f, 607.5f)]
    public void The_root_rectangle_is_the_window_in_reference_units(int width, int height, float match, float expectedWidth, float expectedHeight)
    {
        Screen.SetSize(width, height);
        var scaler = RootWithScaler(match);
        var size = scaler.Owner.GetComponent<UIRect>()!.Size;

        Assert.Equal(expectedWidth, size.X, 2);
        Assert.Equal(expectedHeight, size.Y, 2);
    }

    // The panel manager switches the root scaler to match height only for windows wider than 16:9; exactly
    // 16:9 windows must compare equal to the threshold in single precision.
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(2340, 1080, true)]
    [InlineData(540, 960, false)]
    public void The_window_aspect_compares_with_16_by_9_in_single_precision(int width, int height, bool wider)
    {
        Screen.SetSize(width, height);
        // 1920 / 1080, 1280 / 720 and 16 / 9 are the same fraction, and a float division rounds to
        // the nearest value, so they give identical floats and the strict comparison is false.
        Assert.Equal(wider, Screen.Aspect > 16f / 9f);
        Assert.Equal(wider, width / (float)height > 1.7777778f);
    }

    [Fact]
    public void Match_is_clamped_and_a_scaled_layout_lands_on_screen_pixels()
    {
        Screen.SetSize(540, 960);
        // Out of range on purpose: 3 is stored as 1, and -2 below as 0. The match left at 0 gives
        // the factor 540 / 1080 = 0.5 for the layout that follows.
        var scaler = RootWithScaler(3f);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        scaler.MatchWidthOrHeight = -2f;
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // A 200 x 100 button 100 reference pixels above the bottom centre is half that size on a 540 x 960 window.
        var button = UIScene.Rect("B", scaler, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 100f),
            new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(button.GetScreenCorners(corners));
        // The middle of the window is 270 and the halved width 100, so the sides are 220 and 320.
        // The bottom is 100 * 0.5 = 50 and the top 50 higher.
        Assert.Equal(220f, corners[0].X, 3);
        Assert.Equal(50f, corners[0].Y, 3);
        Assert.Equal(320f, corners[2].X, 3);
        Assert.Equal(100f, corners[2].Y, 3);
    }

    [Fact]
    public void Screen_corners_follow_each_change_of_the_window_and_the_scaler_after_being_asked()
    {
        Screen.SetSize(540, 960);
        var scaler = RootWithScaler(0f);
        var button = UIScene.Rect("B", scaler, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 100f),
            new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        var corners = new Vector2[4];
        // Compares the bottom left and top right corners, which fix the whole rectangle as it is
        // not rotated.
        void Expect(float left, float bottom, float right, float top)
        {
            Assert.True(button.GetScreenCorners(corners));
            Assert.Equal(new Vector2(left, bottom), corners[0]);
            Assert.Equal(new Vector2(right, top), corners[2]);
        }

        // Asked twice with no change between, so a stored answer is checked as well as a fresh
        // one.
        Expect(220f, 50f, 320f, 100f);
        Expect(220f, 50f, 320f, 100f);
        Screen.SetSize(1080, 1920);
        // The factor is now 1: middle 540, half width 100. Halving the reference below makes it 2,
        // and the constant mode then sets it to 0.5 with the middle still at 540.
        Expect(440f, 100f, 640f, 200f);
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        Expect(340f, 200f, 740f, 400f);
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScale = 0.5f;
        Expect(490f, 50f, 590f, 100f);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_window()
    {
        Screen.SetSize(2000, 500);
        var scaler = RootWithScaler(0f);
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScale = 2f;
        Assert.Equal(2f, scaler.ScaleFactor);
        // 2000 / 2 by 500 / 2: the window still sets the size in units, though not the factor.
        Assert.Equal(new Vector2(1000f, 250f), scaler.Owner.GetComponent<UIRect>()!.Size);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(720, 1280, 0.6666667f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(100, 1, 0.00092592591f)]
    public void The_shorter_side_mode_follows_the_windows_shorter_side(int width, int height, float expected)
    {
        // The match of 0.3 must have no effect in this mode. The factor is the shorter side over
        // the reference's shorter side, 1080, so 1280 x 720 and 720 x 1280 both give 0.6667. The
        // size is passed to ScaleFor, and the window itself stays as it was.
        var scaler = RootWithScaler(0.3f);
        scaler.Mode = CanvasScaleMode.ScaleWithShorterSide;
        Assert.Equal(expected, scaler.ScaleFor(width, height), 1e-6f);
    }
}
