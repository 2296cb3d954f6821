/*
 * Checks where rectangles end up in the world for given anchors, pivot, size and position, and
 * that these values stay consistent when the transform, the parent or the window changes. Tests
 * build rectangles under a root canvas, read them back through WorldBounds and compare with the
 * Near overloads, which tolerate float rounding. Some tests step the host first so that a layout
 * has run before the change under test, while others read the bounds straight after building.
 * Expected numbers are worked out for a 1000 x 2000 window unless the test resizes it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIScene _scene = new(1000, 2000);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right and drops z. This holds for
    /// rectangles that are not rotated; the rotation test reads the corners directly instead.
    /// </summary>
    private static Rect WorldBounds(UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The message names the compared part, so a failure in a four-edge comparison tells which edge
    /// is off.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, string what)
    {
        Near(expected.X, actual.X, what + " x");
        Near(expected.Y, actual.Y, what + " y");
    }

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.XMin, actual.XMin, "x min");
        Near(expected.YMin, actual.YMin, "y min");
        Near(expected.XMax, actual.XMax, "x max");
        Near(expected.YMax, actual.YMax, "y max");
    }

    // Window 1000 x 2000 at scale 1: the root canvas spans (0,0)-(1000,2000) in world units.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 450f, 975f, 550f, 1025f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 10f, 20f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -20f, 890f, 1930f, 990f, 1980f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -60f, 0f, 0f, 20f, 30f, 980f, 1970f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 100f, 0f, 0f, 0f, 1900f, 1000f, 2000f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0f, 10f, 5f, 0f, 255f, 995f, 755f, 1005f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -100f, 300f, 30f, 0f, 80f, 0f, 980f, 300f)]
    public void Anchors_pivot_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY,
        float expMinX, float expMinY, float expMaxX, float expMaxY)
    {
        // The size is the anchor span plus the size value, and the pivot sits at its own fraction
        // of that span plus the position. In the last row the width is 1000 - 100 = 900 and the
        // pivot lies at x = 500 + 30 = 530, so the rectangle runs from 530 - 450 = 80 to 980.
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(sizeX, sizeY),
            new Vector2(posX, posY), new Vector2(pivotX, pivotY));

        Near(new Rect(expMinX, expMinY, expMaxX - expMinX, expMaxY - expMinY), WorldBounds(rect));
        Near(expMaxX - expMinX, rect.Size.X, "width");
        Near(expMaxY - expMinY, rect.Size.Y, "height");
    }

    // A child that never sets its anchored position (as a template that leaves it out) sits at its anchors
    // whatever the parent's pivot. Parent: 400 x 150 with its pivot at (600, 1100).
    [Theory]
    [InlineData(0.5f, 1f, 400f, 950f)]
    [InlineData(0f, 0f, 600f, 1100f)]
    [InlineData(1f, 0.5f, 200f, 1025f)]
    [InlineData(0.5f, 0.5f, 400f, 1025f)]
    public void A_child_stretched_without_a_position_covers_a_parent_of_any_pivot(float pivotX, float pivotY, float minX, float minY)
    {
        var root = _scene.Root();
        var parent = UIScene.Rect("Banner", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f, 150f), new Vector2(100f, 100f), new Vector2(pivotX, pivotY));
        // Built step by step so that AnchoredPosition is never assigned, which is the condition
        // under test.
        var obj = new SceneObject("Message") { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        var child = obj.AddComponent<UIRect>();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // With stretched anchors a negative size is an inset: 400 - 40 = 360 and 150 - 16 = 134,
        // shared evenly by opposite sides as 20 and 8.
        child.SizeDelta = new Vector2(-40f, -16f);

        Near(new Rect(minX, minY, 400f, 150f), WorldBounds(parent));
        Near(new Rect(minX + 20f, minY + 8f, 360f, 134f), WorldBounds(child));
        Near(Vector2.Zero, child.AnchoredPosition, "anchored position");
    }

    [Fact]
    public void A_transform_placed_by_code_before_its_first_layout_keeps_its_place()
    {
        var root = _scene.Root();
        var parent = UIScene.Rect("Number", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f, 150f), Vector2.Zero, new Vector2(0f, 1f));
        var obj = new SceneObject("Digit") { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<UIRect>().SizeDelta = new Vector2(20f, 30f);
        // Must come before the first Step, because the test is whether that first layout respects
        // a position written straight to the transform.
        obj.Transform.LocalPosition = new Vector3(62f, 1f, 1f);

        _scene.Host.Step();

        Assert.Equal(new Vector3(62f, 1f, 1f), obj.Transform.LocalPosition);
        // The parent's pivot, its upper-left corner, is at the window's centre (500, 1000).
        Near(new Rect(552f, 986f, 20f, 30f), WorldBounds(UIRect.Of(obj)));
    }

    [Fact]
    public void Nested_rectangles_follow_the_parent_and_honour_its_scale()
    {
        var root = _scene.Root();
        var panel = UIScene.Rect("Panel", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f, 200f), new Vector2(100f, 0f));
        // Scale is applied about the centre pivot at (600,1000), so 400 x 200 grows to 800 x 400
        // around that point.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UIScene.Rect("Child", panel, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);

        // The panel is 400 x 200 around (600, 1000), drawn twice as big: (200, 800)-(1000, 1200).
        Near(new Rect(200f, 800f, 800f, 400f), WorldBounds(panel));
        // The child covers the panel's left half in the panel's space, scaled with it.
        Near(new Rect(200f, 800f, 400f, 400f), WorldBounds(child));
        // Size is in the rectangle's own units: half of 400 by the full 200, without the panel's
        // scale of 2.
        Assert.Equal(new Vector2(200f, 200f), child.Size);
    }

    [Fact]
    public void Offsets_are_derived_and_setting_one_keeps_the_other()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, Vector2.Zero, Vector2.One, new Vector2(-40f, -60f), new Vector2(10f, 0f));
        // With a centre pivot, the minimum offset is position - size / 2, so 10 + 20 = 30 and 0 +
        // 30 = 30. The maximum is position + size / 2, so 10 - 20 = -10 and 0 - 30 = -30.
        Near(new Vector2(30f, 30f), rect.OffsetMin, "offset min");
        Near(new Vector2(-10f, -30f), rect.OffsetMax, "offset max");

        rect.OffsetMin = Vector2.Zero;
        // Keeping the opposite edge means that the setter has to change both the size and the
        // anchored position. The right and top edges stay at 990 and 1970.
        Near(new Vector2(-10f, -30f), rect.OffsetMax, "offset max kept");
        Near(new Rect(0f, 0f, 990f, 1970f), WorldBounds(rect));

        rect.OffsetMax = Vector2.Zero;
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Near(new Rect(0f, 0f, 1000f, 2000f), WorldBounds(rect));
    }

    [Fact]
    public void Anchored_z_is_the_local_z_and_setting_the_2D_position_keeps_it()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The non-zero z is there to be lost: the two-component setter below must replace x and y
        // alone.
        rect.AnchoredPosition3D = new Vector3(5f, 6f, -300f);
        Assert.Equal(-300f, rect.Transform.LocalPosition.Z);

        rect.AnchoredPosition = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, -300f), rect.AnchoredPosition3D);
    }

    [Fact]
    public void A_window_resize_keeps_anchored_positions_relative_to_the_anchors()
    {
        var root = _scene.Root();
        // The pivot is on the top edge, so that edge hangs 10 below the window's top. At 600 x 800
        // it is at y = 790, and the bar spans y 750 to 790 and x 250 to 350.
        var topBar = UIScene.Rect("Top", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(100f, 40f),
            new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        _scene.Host.Step();

        Screen.SetSize(600, 800);
        _scene.Host.Step();

        Near(new Rect(250f, 750f, 100f, 40f), WorldBounds(topBar));
        Near(new Vector2(0f, -10f), topBar.AnchoredPosition, "anchored");
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_layout()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(50f, 50f), Vector2.Zero);
        _scene.Host.Step();

        // The anchor is the window's lower-right corner (1000,0), so a world position of (900,300)
        // reads back as (-100,300).
        rect.Transform.Position = new Vector3(900f, 300f, 0f);
        Near(new Vector2(-100f, 300f), rect.AnchoredPosition, "after the move");

        // Widening the window moves the anchor to x = 1200. The offset of -100 must hold, which
        // takes the world x to 1100; a layout that kept the world position would leave it at 900.
        Screen.SetSize(1200, 2000);
        _scene.Host.Step();
        Near(new Vector2(-100f, 300f), rect.AnchoredPosition, "after the resize");
        Near(1100f, rect.Transform.Position.X, "world x after resize");
    }

    [Fact]
    public void A_copy_placed_under_a_different_parent_keeps_its_anchored_layout()
    {
        var root = _scene.Root();
        var small = UIScene.Rect("Small", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200f, 200f));
        var big = UIScene.Rect("Big", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var panel = UIScene.Rect("Panel", small, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The upper-right pivot sits 5 units in from the panel's upper-right corner. Under Small,
        // which ends at (600,1100), that gives (575,1075) to (595,1095).
        var corner = UIScene.Rect("Corner", panel, Vector2.One, Vector2.One, new Vector2(20f, 20f), new Vector2(-5f, -5f), Vector2.One);
        _scene.Host.Step();

        // Big fills the window, so the copied panel ends at (1000,2000) and its corner must be
        // laid out afresh at (975,1975), not where the source's corner lies.
        var copy = SceneObject.Instantiate(panel.Owner, big.Transform)!;
        _scene.Host.Step();

        var copiedCorner = copy.Transform.Find("Corner")!.Owner.GetComponent<UIRect>()!;
        Near(new Vector2(-5f, -5f), copiedCorner.AnchoredPosition, "copied corner");
        Near(new Rect(975f, 1975f, 20f, 20f), WorldBounds(copiedCorner));
        Near(new Rect(575f, 1075f, 20f, 20f), WorldBounds(corner));
    }

    [Fact]
    public void Screen_corners_and_local_points_convert_both_ways_under_rotation()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200f, 100f));
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Span<Vector2> corners = stackalloc Vector2[4];

        Assert.True(rect.GetScreenCorners(corners));
        // A quarter turn counter-clockwise: the lower-left corner (-100,-50) lands at (550, 900).
        Near(550f, corners[0].X, "corner x");
        Near(900f, corners[0].Y, "corner y");
        // The point is 90 above the centre (500,1000). Undoing the quarter turn makes that 90
        // along the local x axis, within the half width of 100.
        Assert.True(rect.ScreenPointToLocal(new Vector2(500f, 1090f), out var local));
        Near(90f, local.X, "local x");
        Near(0f, local.Y, "local y");
        Assert.True(rect.ContainsScreenPoint(new Vector2(500f, 1090f)));
        // This point is 90 to the right of the centre, which is 90 along the local y axis and
        // beyond the half height of 50. Without the rotation both containment results would be
        // reversed.
        Assert.False(rect.ContainsScreenPoint(new Vector2(590f, 1000f)));
    }

    [Fact]
    public void Size_changes_reach_the_objects_ui_components()
    {
        var root = _scene.Root();
        var rect = UIScene.Rect("R", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var probe = rect.Owner.AddComponent<SizeProbe>();
        _scene.Host.Step(2);
        // The initial layout must not count as a size change, so the probe starts from zero.
        Assert.Equal(0, probe.Changes);

        Screen.SetSize(800, 2000);
        _scene.Host.Step();
        Assert.Equal(1, probe.Changes);
    }

    /// <summary>
    /// Counts the size notifications sent to a component that sits on the same object as the
    /// rectangle.
    /// </summary>
    private sealed class SizeProbe : UIComponent
    {
        public int Changes;

        protected override void OnRectSizeChanged() => Changes++;
    }
}
