/*
 * Checks which UI object a point on a 1000 by 2000 screen hits when canvases, nested canvases,
 * groups, masks, clips and rotation compete for it. Each test builds a small tree with the UIScene
 * helpers, which attach objects in call order, so the order of the building lines is the sibling
 * order under test. TopAt then asks the scene's UI system for the first hit and the test compares
 * names. xUnit makes a new instance for each case, so no tree carries over, and Dispose tears the
 * scene down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// The centre of the screen, which a stretched image under a root canvas covers.
    /// </summary>
    private static readonly Vector2 Middle = new(500f, 1000f);
    private readonly UIScene _scene = new(1000, 2000);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Gives null when nothing lies under the point, so a miss can be asserted like a name.
    /// </summary>
    private string? TopAt(Vector2 point) => _scene.UI.RaycastFirst(point).Object?.Name;

    /// <summary>
    /// Orders 5 and 0 let A win although B is created later; at 3 and 3 the tie goes to the later
    /// canvas, B.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "B")]
    [InlineData(5, 0, "A")]
    [InlineData(3, 3, "B")]
    public void Root_canvases_stack_by_sorting_order_then_hierarchy(int orderA, int orderB, string expected)
    {
        var a = _scene.Root("CanvasA", orderA);
        UIScene.FullImage("A", a);
        UIScene.FullImage("B", _scene.Root("CanvasB", orderB));

        Assert.Equal(expected, TopAt(Middle));
        // A canvas's own raycaster reports just its own graphics, so A is the single hit here even
        // in the cases where B lies over it.
        var own = new List<UIHit>();
        a.Owner.GetComponent<UIRaycaster>()!.Raycast(Middle, own);
        Assert.Equal("A", Assert.Single(own).Object!.Name);
    }

    [Fact]
    public void Inside_one_canvas_later_siblings_and_children_lie_on_top()
    {
        var root = _scene.Root();
        var back = UIScene.FullImage("Back", root);
        // Child covers x 400 to 600 and y 900 to 1100, Front covers x 0 to 450 and y 0 to 950. So
        // (500, 1000) misses Front, (420, 920) lies in all three images, and (900, 100) lies in
        // Back alone.
        UIScene.Image("Child", back, new Vector2(400f, 900f), new Vector2(200f, 200f));
        UIScene.Image("Front", root, new Vector2(0f, 0f), new Vector2(450f, 950f));

        Assert.Equal("Child", TopAt(Middle));
        Assert.Equal("Front", TopAt(new Vector2(420f, 920f)));
        Assert.Equal("Back", TopAt(new Vector2(900f, 100f)));

        var hits = new List<UIHit>();
        _scene.UI.Raycast(new Vector2(420f, 920f), hits);
        // Front comes after Back among the siblings, so it lies over Back's whole subtree, Child
        // included; Child in turn lies over its parent.
        Assert.Equal(new[] { "Front", "Child", "Back" }, hits.Select(h => h.Object!.Name));
    }

    /// <summary>
    /// The rival canvas has order 5. A nested order of 10 beats it and 2 does not; without the
    /// override the 10 is ignored and the graphic stays with its root at order 0.
    /// </summary>
    [Theory]
    [InlineData(true, 10, "Nested")]
    [InlineData(true, 2, "Other")]
    [InlineData(false, 10, "Other")]
    public void A_nested_canvas_overriding_sorting_is_a_layer_of_its_own(bool overrideSorting, int nestedOrder, string expected)
    {
        var low = _scene.Root("Low", 0);
        UIScene.FullImage("Other", _scene.Root("High", 5));
        var holder = UIScene.Rect("Holder", low, Vector2.Zero, Vector2.One, Vector2.Zero);
        var nested = holder.Owner.AddComponent<Canvas>();
        // The nested canvas needs this raycaster, or its graphics would not be hit at any order.
        holder.Owner.AddComponent<UIRaycaster>();
        nested.OverrideSorting = overrideSorting;
        nested.SortingOrder = nestedOrder;
        UIScene.FullImage("Nested", holder);

        Assert.Equal(expected, TopAt(Middle));
    }

    [Fact]
    public void A_nested_layer_sorts_above_its_root_at_an_equal_order_and_needs_its_own_raycaster()
    {
        var root = _scene.Root("Root", 0);
        var holder = UIScene.Rect("Layer", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var nested = holder.Owner.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        UIScene.FullImage("InLayer", holder);
        // As a later sibling this image would cover the holder in plain hierarchy order, so a
        // later hit on InLayer can only come from the nested layer sorting above its root.
        UIScene.FullImage("AfterLayer", root);

        // Without a raycaster the layer's graphics are skipped and the root's show through.
        Assert.Equal("AfterLayer", TopAt(Middle));

        holder.Owner.AddComponent<UIRaycaster>();
        Assert.Equal("InLayer", TopAt(Middle));
    }

    [Fact]
    public void Groups_that_do_not_block_let_raycasts_through_unless_a_child_group_ignores_them()
    {
        var root = _scene.Root();
        UIScene.FullImage("Below", root);
        var panel = UIScene.Rect("Panel", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = panel.Owner.AddComponent<UICanvasGroup>();
        var top = UIScene.Image("Top", panel, new Vector2(0f, 0f), new Vector2(600f, 2000f));
        var own = top.Owner.AddComponent<UICanvasGroup>();

        Assert.Equal("Top", TopAt(Middle));

        // The panel's setting reaches Top through Top's own group, although that group itself
        // still blocks.
        group.BlocksRaycasts = false;
        Assert.Equal("Below", TopAt(Middle));

        own.IgnoreParentGroups = true;
        Assert.Equal("Top", TopAt(Middle));

        // Blocking and the parent link are restored first, so Interactable is the only difference
        // left; turning it off does not let the raycast through.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        own.IgnoreParentGroups = false;
        Assert.Equal("Top", TopAt(Middle));
    }

    [Fact]
    public void A_full_screen_raycast_only_graphic_masks_everything_under_it()
    {
        var root = _scene.Root();
        var panel = UIScene.Rect("Panel", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        UIScene.Image("Button", panel, new Vector2(400f, 900f), new Vector2(200f, 200f));
        // Added after Button, so it lies on top of it; the point (10, 10) is outside Button and
        // tests the mask alone.
        var mask = UIScene.Rect("__screenmask", panel, Vector2.Zero, Vector2.One, Vector2.Zero).Owner;
        mask.AddComponent<UIEmptyGraphic>();

        Assert.Equal("__screenmask", TopAt(Middle));
        Assert.Equal("__screenmask", TopAt(new Vector2(10f, 10f)));

        mask.SetActive(false);
        Assert.Equal("Button", TopAt(Middle));
        // Panel has a rectangle but no graphic, so with the mask off nothing is left to hit here.
        Assert.Null(TopAt(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Hidden_disabled_and_non_target_graphics_are_not_hit()
    {
        var root = _scene.Root();
        UIScene.FullImage("Below", root);
        var a = UIScene.FullImage("A", root);

        // Each switch is turned back on before the next goes off, so every miss has one cause; the
        // last check proves that A is hit again.
        a.RaycastTarget = false;
        Assert.Equal("Below", TopAt(Middle));
        a.RaycastTarget = true;
        a.Enabled = false;
        Assert.Equal("Below", TopAt(Middle));
        a.Enabled = true;
        a.Owner.SetActive(false);
        Assert.Equal("Below", TopAt(Middle));
        a.Owner.SetActive(true);
        Assert.Equal("A", TopAt(Middle));
    }

    [Fact]
    public void A_rotated_graphic_is_hit_by_its_drawn_shape_and_clips_cut_hits()
    {
        var root = _scene.Root();
        var diamond = UIScene.Rect("Diamond", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200f, 200f));
        diamond.Owner.AddComponent<UIImage>();
        diamond.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        // The square's half diagonal is about 141. A point 135 above the centre is inside the
        // turned shape but outside the unturned square, which ends at 100; a point 90 right and 90
        // up is the reverse, since 90 + 90 exceeds 141.
        Assert.Equal("Diamond", TopAt(new Vector2(500f, 1135f)));
        Assert.Null(TopAt(new Vector2(590f, 1090f)));

        var view = UIScene.Rect("View", root, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(300f, 300f), Vector2.Zero, Vector2.Zero);
        view.Owner.AddComponent<UIRectClip>();
        // The image is 600 wide but its clip only 300, so x 250 hits and x 450 is cut off although
        // the image reaches it.
        UIScene.Image("Inside", view, new Vector2(0f, 0f), new Vector2(600f, 300f));
        Assert.Equal("Inside", TopAt(new Vector2(250f, 100f)));
        Assert.Null(TopAt(new Vector2(450f, 100f)));
    }
}
