/*
 * Checks the list of quads and text lines that the UI system builds for drawing. A test lays out
 * graphics with UIScene, calls Items to build the list, and compares corners, texture coordinates,
 * colours, text and clip data with values worked out by hand. Many tests then change a property
 * and build again. Corners run from the lower left (P0) through upper left and upper right to the
 * lower right (P3), and texture V grows downwards, so a picture's bottom edge has V 1.
 */
using System.Numerics;
using Engine.Assets;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UIScene _scene = new(1000, 2000);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds the list anew on each call, so a test can change a property and compare the next
    /// result; the copy gives LINQ a plain list.
    /// </summary>
    private List<UIDrawItem> Items() => _scene.UI.BuildDrawList().Items.ToArray().ToList();

    /// <summary>
    /// Four bytes per pixel, left at zero: only the texture's size and the border matter to the
    /// geometry. The border is left, bottom, right, top.
    /// </summary>
    private static UISprite Sprite(int width, int height, Vector4 border = default) =>
        UISprite.From(new Texture(width, height, new byte[width * height * 4]), border);

    /// <summary>
    /// Compares by distance, since layout and scaling can leave small float errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>The distinct corner coordinates of the items, rounded to a thousandth and sorted.</summary>
    private static float[] Edges(List<UIDrawItem> items, Func<Vector2, float> axis) =>
        items.SelectMany(i => new[] { axis(i.P0), axis(i.P2) }).Select(v => MathF.Round(v, 3) + 0f).Distinct().Order().ToArray();

    /// <summary>
    /// The absolute value makes the winding irrelevant. A 100 x 50 quad in P0 to P3 order sums to
    /// -10000, which gives an area of 5000.
    /// </summary>
    private static float Area(in UIDrawItem item)
    {
        // Shoelace formula over the four corners (a repeated corner adds nothing).
        ReadOnlySpan<Vector2> p = [item.P0, item.P1, item.P2, item.P3];
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = p[i];
            // The modulo joins the last corner back to the first, closing the outline.
            var b = p[(i + 1) % 4];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) * 0.5f;
    }

    [Fact]
    public void Items_come_bottom_to_top_with_the_groups_alpha_multiplied_in()
    {
        var low = _scene.Root("Low", 0);
        var high = _scene.Root("High", 1);
        UIScene.FullImage("OnHigh", high);
        var panel = UIScene.Rect("Panel", low, Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.Owner.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        var inner = UIScene.Rect("Inner", panel, Vector2.Zero, Vector2.One, Vector2.Zero);
        inner.Owner.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        var image = UIScene.FullImage("Faded", inner);
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);

        var items = Items();

        // OnHigh was created first but its canvas has the higher order, so it must come last, on
        // top.
        Assert.Equal(new[] { "Faded", "OnHigh" }, items.Select(i => i.Source.Name));
        // The image's 0.8 is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. Red, green and blue
        // are left alone, and AlphaAt returns the groups' share only, 0.25.
        Assert.Equal(0.2f, items[0].Color.A, 5);
        Assert.Equal(0.5f, items[0].Color.G, 5);
        Assert.Equal(0.25f, UICanvasGroup.AlphaAt(image.Transform), 5);
    }

    [Fact]
    public void Invisible_groups_and_transparent_graphics_add_nothing()
    {
        var root = _scene.Root();
        var hidden = UIScene.FullImage("Hidden", root);
        hidden.Owner.AddComponent<UICanvasGroup>().Alpha = 0f;
        UIScene.FullImage("Clear", root).Color = Color.Clear;
        UIScene.Rect("Empty", root, Vector2.Zero, Vector2.One, Vector2.Zero).Owner.AddComponent<UIEmptyGraphic>();

        // Three ways to be invisible: a group with alpha 0, a clear colour, and a graphic that has
        // nothing to draw.
        Assert.Empty(Items());
    }

    [Fact]
    public void A_quad_lands_on_screen_pixels_with_the_picture_upright()
    {
        Screen.SetSize(540, 960);
        var root = _scene.Root();
        var scaler = root.Owner.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var image = UIScene.Image("Pic", root, new Vector2(100f, 100f), new Vector2(200f, 100f));
        image.Sprite = Sprite(4, 4);

        var item = Assert.Single(Items());

        Assert.Equal(UIDrawKind.Quad, item.Kind);
        Assert.Same(image.Sprite.texture, item.Texture);
        // The factor is 0.5, so reference x 100 to 300 and y 100 to 200 become 50 to 150 and 50 to
        // 100 on screen.
        Near(new Vector2(50f, 50f), item.P0);
        Near(new Vector2(50f, 100f), item.P1);
        Near(new Vector2(150f, 100f), item.P2);
        Near(new Vector2(150f, 50f), item.P3);
        Near(new Vector2(0f, 1f), item.Uv0);
        Near(new Vector2(0f, 0f), item.Uv1);
        Near(new Vector2(1f, 0f), item.Uv2);
        Near(new Vector2(1f, 1f), item.Uv3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_shrinks_them_in_a_small_rectangle()
    {
        var root = _scene.Root();
        var image = UIScene.Image("Panel", root, new Vector2(0f, 0f), new Vector2(100f, 60f));
        image.Sprite = Sprite(30, 40, new Vector4(10f, 5f, 10f, 15f));
        image.Type = ImageType.Sliced;

        var items = Items();
        Assert.Equal(9, items.Count);
        // Nine patches share their borders, so the distinct edges collapse to four per axis: the
        // outer two and the two border lines.
        var xs = Edges(items, p => p.X);
        var ys = Edges(items, p => p.Y);
        Assert.Equal(new[] { 0f, 10f, 90f, 100f }, xs);
        Assert.Equal(new[] { 0f, 5f, 45f, 60f }, ys);
        // The lower-left patch shows the picture's lower-left corner: 10 of 30 pixels across, 5 of 40 up.
        var corner = items[0];
        Near(new Vector2(0f, 1f), corner.Uv0);
        // 10 / 30 across is 1/3, and 5 of 40 pixels up is V 1 - 5 / 40 = 35 / 40, because V counts
        // from the top.
        Near(new Vector2(1f / 3f, 35f / 40f), corner.Uv2);

        image.FillCenter = false;
        Assert.Equal(8, Items().Count);

        image.GetComponent<UIRect>()!.SizeDelta = new Vector2(10f, 10f);
        var small = Items();
        // The borders need 20 units on each axis but have 10, so they are halved: 5 and 5 across,
        // 2.5 and 7.5 up. The middle has no width left, leaving three edges.
        Assert.Equal(new[] { 0f, 5f, 10f }, Edges(small, p => p.X));
        Assert.Equal(new[] { 0f, 2.5f, 10f }, Edges(small, p => p.Y));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 30f, 100f, 0f, 0.3f, 1f, 0f)]
    [InlineData(FillMethod.Horizontal, 1, 70f, 0f, 100f, 100f, 0.7f, 1f, 1f, 0f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 30f, 0f, 1f, 1f, 0.7f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 70f, 100f, 100f, 0f, 1f, 0.3f, 0f)]
    public void A_linear_fill_shows_the_fraction_from_its_origin(FillMethod method, int origin,
        float minX, float minY, float maxX, float maxY, float uMin, float uMax, float vBottom, float vTop)
    {
        var root = _scene.Root();
        var image = UIScene.Image("Bar", root, Vector2.Zero, new Vector2(100f, 100f));
        image.Sprite = Sprite(8, 8);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;

        var item = Assert.Single(Items());
        Near(new Vector2(minX, minY), item.P0);
        Near(new Vector2(maxX, maxY), item.P2);
        // The texture is cropped along with the quad, not squeezed into it. A bar filled 0.3 from
        // the right covers x 70 to 100 and shows U 0.7 to 1.
        Assert.Equal(uMin, item.Uv0.X, 4);
        Assert.Equal(uMax, item.Uv2.X, 4);
        Assert.Equal(vBottom, item.Uv0.Y, 4);
        Assert.Equal(vTop, item.Uv2.Y, 4);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.625f, 0.625f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle_at_corner_angles(float amount, float share)
    {
        var root = _scene.Root();
        var image = UIScene.Image("Clock", root, Vector2.Zero, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;

        var items = Items();
        var area = items.Sum(i => Area(i));

        // The sweep is stretched with the rectangle, so an eighth of a turn reaches the corner
        // even at 200 x 100. That triangle has the area 100 * 50 / 2 = 2500, exactly an eighth; an
        // unstretched 45 degree line would cover only 1250.
        Assert.Equal(share * 200f * 100f, area, 1);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_bottom_fills_the_lower_left_quarter()
    {
        var root = _scene.Root();
        var image = UIScene.Image("Clock", root, Vector2.Zero, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;

        foreach (var item in Items())
        {
            // The sweep starts at the bottom middle and turns clockwise, so it moves to the left
            // first. The slack of 0.001 allows for float error on the centre lines.
            foreach (var p in new[] { item.P0, item.P1, item.P2, item.P3 })
                Assert.True(p.X <= 100.001f && p.Y <= 50.001f, $"corner {p} outside the lower-left quarter");
        }

        // Reversing the direction mirrors the quarter to the lower right, from the same starting
        // point.
        image.FillClockwise = false;
        foreach (var item in Items())
        {
            foreach (var p in new[] { item.P0, item.P1, item.P2, item.P3 })
                Assert.True(p.X >= 99.999f && p.Y <= 50.001f, $"corner {p} outside the lower-right quarter");
        }
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_picture()
    {
        var root = _scene.Root();
        var image = UIScene.Image("Logo", root, Vector2.Zero, new Vector2(200f, 200f));
        image.Sprite = Sprite(100, 50);
        image.PreserveAspect = true;

        var item = Assert.Single(Items());
        // The 100 x 50 picture grows by min(200 / 100, 200 / 50) = 2 to 200 x 100. The spare 100
        // units of height are split evenly, so it starts at y 50.
        Near(new Vector2(0f, 50f), item.P0);
        Near(new Vector2(200f, 150f), item.P2);

        image.SetNativeSize();
        // The native size comes from the sprite, one unit per pixel, and replaces the 200 x 200
        // rectangle.
        Assert.Equal(new Vector2(100f, 50f), image.GetComponent<UIRect>()!.Size);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 180f)]
    [InlineData(TextAlign.Center, 80f, 90f)]
    [InlineData(TextAlign.BottomRight, 160f, 0f)]
    [InlineData(TextAlign.Right, 160f, 90f)]
    public void A_text_line_is_placed_by_its_alignment(TextAlign align, float x, float y)
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("Label", root, Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), Vector2.Zero, Vector2.Zero);
        var text = rect.Owner.AddComponent<UIText>();
        text.Text = "abcd";
        text.FontSize = 20f;
        text.Alignment = align;

        var item = Assert.Single(Items());

        Assert.Equal(UIDrawKind.Text, item.Kind);
        Assert.Equal("abcd", item.Text);
        Assert.Equal(20f, item.FontSize, 4);
        // At size 20 the four letters measure 40 and the line is 20 high. Centred in 200 x 200,
        // that gives x (200 - 40) / 2 = 80 and y (200 - 20) / 2 = 90.
        Near(new Vector2(x, y), item.P0);
        Near(new Vector2(x + 40f, y + 20f), item.P2);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_breaks_at_new_lines()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("Label", root, Vector2.Zero, Vector2.Zero, new Vector2(60f, 200f), Vector2.Zero, Vector2.Zero);
        var text = rect.Owner.AddComponent<UIText>();
        text.FontSize = 20f;
        text.LineSpacing = 1.5f;
        text.Text = "aa bb cc\nlongword";

        var items = Items();

        // Six characters of 10 units fit into 60, so "aa bb" fits and "cc" wraps. "longword" is 80
        // wide but has no space to break at, so it stays whole and overflows.
        Assert.Equal(new[] { "aa bb", "cc", "longword" }, items.Select(i => i.Text));
        // Lines are 20 * 1.5 = 30 apart, counted down from the first at 200 - 20 = 180.
        Assert.Equal(new[] { 180f, 150f, 120f }, items.Select(i => MathF.Round(i.P0.Y, 3)));

        text.Wrap = false;
        // Without wrapping only the new line character splits the text.
        Assert.Equal(new[] { "aa bb cc", "longword" }, Items().Select(i => i.Text));
    }

    [Fact]
    public void The_backends_measurer_decides_the_line_widths()
    {
        var previous = UISystem.TextMeasurer;
        // The measurer is static and shared by all text layout, so it is put back in the finally
        // block even when an assertion fails; otherwise later tests would measure with the wrong
        // widths.
        UISystem.TextMeasurer = new FixedWidthMeasurer();
        try
        {
            var root = _scene.Root();
            var rect = UIScene.Rect("Label", root, Vector2.Zero, Vector2.Zero, new Vector2(40f, 100f), Vector2.Zero, Vector2.Zero);
            var text = rect.Owner.AddComponent<UIText>();
            text.Text = "a b c";
            text.Alignment = TextAlign.TopRight;

            var items = Items();

            Assert.Equal(new[] { "a b", "c" }, items.Select(i => i.Text));
            // "a b" is 30 wide in a width of 40, so right alignment starts it at 10. The line's
            // bottom is 68 in a height of 100 because the default font size makes it 32 high.
            Near(new Vector2(10f, 68f), items[0].P0);
        }
        finally
        {
            UISystem.TextMeasurer = previous;
        }
    }

    [Fact]
    public void Items_under_a_clip_carry_its_screen_rectangle()
    {
        var root = _scene.Root();
        var view = UIScene.Rect("View", root, Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f), new Vector2(100f, 100f), Vector2.Zero);
        view.Owner.AddComponent<UIRectClip>();
        // Larger than the view on both axes, so the clip must come from the view's rectangle and
        // not from the image.
        UIScene.Image("Inside", view, Vector2.Zero, new Vector2(600f, 600f));
        UIScene.Image("Outside", root, Vector2.Zero, new Vector2(10f, 10f));

        var items = Items();

        Assert.True(items[0].Clipped);
        // The view starts at (100, 100) and measures 300 x 200, so its upper right corner is (400,
        // 300).
        Near(new Vector2(100f, 100f), items[0].Clip.Min);
        Near(new Vector2(400f, 300f), items[0].Clip.Max);
        Assert.False(items[1].Clipped);
    }

    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        // 10 units per character whatever the size, to tell it apart from the default measurer.
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float fontSize) => 10f * text.Length;
    }
}
