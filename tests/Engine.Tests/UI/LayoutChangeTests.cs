/*
 * Checks when the UI lays itself out again, by comparing the LayoutPasses and PartialPasses
 * counters, or the object a raycast hits, before and after a change. The constructor builds a
 * small scene that the tests extend, Apply performs one Change on it, and TopAt and Snapshot read
 * the outcome. The counters are read after a few frames have run, so that passes caused by the
 * setup do not count. Raycasts and draw lists bring pending layout up to date themselves, so a
 * test can read the result without stepping a frame first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The layout pass is skipped while nothing changed, and every kind of change brings a new one.</summary>
public sealed class LayoutChangeTests : IDisposable
{
    private readonly UIScene _scene = new(1000, 2000);
    private readonly Canvas _root;
    private readonly UIImage _small;
    private readonly UIRect _holder;

    public LayoutChangeTests()
    {
        _root = _scene.Root();
        // Back is added before Holder and fills the window, so a raycast falls through to it
        // wherever nothing later in the order is hit.
        UIScene.FullImage("Back", _root);
        _holder = UIScene.Rect("Holder", _root, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Small covers (100,100) to (300,300), which makes (200,200) the probe point for its
        // starting place.
        _small = UIScene.Image("Small", _holder, new Vector2(100f, 100f), new Vector2(200f, 200f));
    }

    /// <summary>
    /// Names the changes for the theories. Apply turns each one into an edit of the scene, and a
    /// value added here without its own case there would run the default branch.
    /// </summary>
    public enum Change
    {
        TransformMoved,
        HolderMoved,
        AnchoredPositionSet,
        SizeDeltaSet,
        ObjectDeactivated,
        GraphicDisabled,
        ImageAdded,
        SentBehind,
        GroupStopsRaycasts,
        WindowResized,
        OtherCanvasRaised,
    }

    public void Dispose() => _scene.Dispose();

    private string? TopAt(float x, float y) => _scene.UI.RaycastFirst(new Vector2(x, y)).Object?.Name;

    [Fact]
    public void Idle_frames_and_draw_lists_reuse_the_last_layout()
    {
        _scene.Host.Step(2);
        var passes = _scene.UI.LayoutPasses;

        _scene.Host.Step(10);
        _scene.UI.BuildDrawList();
        Assert.Equal("Small", TopAt(200f, 200f));

        Assert.Equal(passes, _scene.UI.LayoutPasses);
    }

    [Theory]
    [InlineData(Change.TransformMoved, 700f, 200f, "Small")]
    [InlineData(Change.HolderMoved, 200f, 700f, "Small")]
    [InlineData(Change.AnchoredPositionSet, 200f, 1200f, "Small")]
    [InlineData(Change.SizeDeltaSet, 450f, 450f, "Small")]
    [InlineData(Change.ObjectDeactivated, 200f, 200f, "Back")]
    [InlineData(Change.GraphicDisabled, 200f, 200f, "Back")]
    [InlineData(Change.ImageAdded, 200f, 200f, "New")]
    [InlineData(Change.SentBehind, 200f, 200f, "Back")]
    [InlineData(Change.GroupStopsRaycasts, 200f, 200f, "Back")]
    [InlineData(Change.WindowResized, 900f, 200f, "Corner")]
    [InlineData(Change.OtherCanvasRaised, 200f, 200f, "Cover")]
    public void A_change_after_idle_frames_is_laid_out_before_the_next_raycast(Change change, float x, float y, string expected)
    {
        // Corner is centred 100 units in from the upper-right corner, at (900,1900). After the
        // window shrinks to 1000 x 400 its centre is (900,300) and it covers (800,200) to
        // (1000,400), so the probe (900,200) meets its lower edge.
        var corner = UIScene.Rect("Corner", _root, Vector2.One, Vector2.One, new Vector2(200f, 200f), new Vector2(-100f, -100f));
        corner.Owner.AddComponent<UIImage>();
        // Order -1 keeps this full-window canvas beneath the first one, so Small is still on top
        // until the order is raised.
        var cover = _scene.Root("CoverCanvas", -1);
        UIScene.FullImage("Cover", cover);
        _scene.Host.Step(3);
        Assert.Equal("Small", TopAt(200f, 200f));

        Apply(change, cover);
        _scene.Host.Step();

        Assert.Equal(expected, TopAt(x, y));
    }

    [Theory]
    [InlineData(Change.TransformMoved)]
    [InlineData(Change.HolderMoved)]
    [InlineData(Change.AnchoredPositionSet)]
    [InlineData(Change.SizeDeltaSet)]
    public void A_moved_subtree_is_laid_out_alone_and_ends_as_a_full_pass_would(Change change)
    {
        UIScene.Image("Sibling", _holder, new Vector2(600f, 600f), new Vector2(100f, 100f));
        // Fill depends on the size of Small, so a change to both puts one changed rectangle inside
        // another.
        var slider = UIScene.Rect("Fill", _small, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero).Owner.AddComponent<UIImage>();
        _scene.Host.Step(3);
        var passes = _scene.UI.LayoutPasses;
        var partial = _scene.UI.PartialPasses;

        Apply(change, _root);
        // A second change within the same subtree, made before any layout runs. Both must be
        // handled by the single partial pass counted below.
        slider.GetComponent<UIRect>()!.AnchorMax = new Vector2(0.8f, 1f);
        // Building the draw list is what triggers the pending layout, so the counters are compared
        // after this call.
        var alone = Snapshot();

        Assert.Equal(passes, _scene.UI.LayoutPasses);
        Assert.Equal(partial + 1, _scene.UI.PartialPasses);
        // Refresh lays everything out regardless of what changed, which gives the reference result
        // for the partial pass.
        _scene.UI.Refresh();
        Assert.Equal(Snapshot(), alone);
    }

    [Fact]
    public void A_moved_subtree_holding_a_canvas_of_its_own_sorting_brings_a_full_pass()
    {
        var nested = UIScene.Rect("Nested", _small, Vector2.Zero, Vector2.One, Vector2.Zero);
        nested.Owner.AddComponent<Canvas>().OverrideSorting = true;
        nested.Owner.AddComponent<UIRaycaster>();
        nested.Owner.AddComponent<UIImage>();
        _scene.Host.Step(3);
        var passes = _scene.UI.LayoutPasses;

        // Small moves to x 600 to 800 and Nested, stretched over it, goes along, so the raycast at
        // (700,200) must find Nested.
        _small.Owner.Transform.LocalPosition += new Vector3(500f, 0f, 0f);

        Assert.Equal("Nested", TopAt(700f, 200f));
        Assert.Equal(passes + 1, _scene.UI.LayoutPasses);
    }

    [Fact]
    public void Showing_a_panel_hidden_since_the_start_lays_it_out_without_allocating()
    {
        var banner = UIScene.Rect("Banner", _root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var row = UIScene.Rect("Row", banner, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Tile i spans x from 20i to 20i + 20 and y from 1500 to 1520, so x = 5 lies on Tile0 and
        // x = 785 on Tile39.
        for (var i = 0; i < 40; i++)
            UIScene.Image("Tile" + i, row, new Vector2(20f * i, 1500f), new Vector2(20f, 20f));
        // Hidden before the first frame, so the tiles have not been shown when the measurement
        // starts.
        banner.Owner.SetActive(false);
        _scene.Host.Step(3);
        Assert.Equal("Back", TopAt(5f, 1505f));

        // Keep just the activation and the refresh between the two readings. The counter covers
        // whatever this thread allocates, so an assertion or a raycast in between could add bytes
        // of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        banner.Owner.SetActive(true);
        _scene.UI.RefreshIfChanged();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal("Tile0", TopAt(5f, 1505f));
        Assert.Equal("Tile39", TopAt(785f, 1505f));
    }

    /// <summary>
    /// Formats the draw list into strings, in draw order, so that an earlier snapshot stays
    /// unchanged while the next list is built and two can be compared item by item.
    /// </summary>
    private List<string> Snapshot()
    {
        var items = _scene.UI.BuildDrawList().Items;
        var list = new List<string>();
        foreach (var item in items)
            list.Add($"{item.Source.Owner.Name} {item.P0} {item.P1} {item.P2} {item.P3} {item.Color} {item.Clipped}");
        return list;
    }

    private void Apply(Change change, Canvas cover)
    {
        var small = _small.Owner;
        var rect = small.GetComponent<UIRect>()!;
        switch (change)
        {
            case Change.TransformMoved:
                small.Transform.LocalPosition += new Vector3(500f, 0f, 0f);
                break;
            case Change.HolderMoved:
                _holder.Transform.LocalPosition += new Vector3(0f, 500f, 0f);
                break;
            case Change.AnchoredPositionSet:
                rect.AnchoredPosition = new Vector2(100f, 1100f);
                break;
            case Change.SizeDeltaSet:
                // Small grows up and to the right from its lower-left corner, to (500,500), which
                // brings the probe (450,450) inside.
                rect.SizeDelta = new Vector2(400f, 400f);
                break;
            case Change.ObjectDeactivated:
                small.SetActive(false);
                break;
            case Change.GraphicDisabled:
                _small.Enabled = false;
                break;
            case Change.ImageAdded:
                // New covers (150,150) to (250,250) and is a later sibling of Small, so it wins at
                // (200,200).
                UIScene.Image("New", _holder, new Vector2(150f, 150f), new Vector2(100f, 100f));
                break;
            case Change.SentBehind:
                // Index 0 puts Holder before Back, so Back now covers Small.
                _holder.Transform.SetSiblingIndex(0);
                break;
            case Change.GroupStopsRaycasts:
                small.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
                break;
            case Change.WindowResized:
                Screen.SetSize(1000, 400);
                break;
            // Stands for OtherCanvasRaised, the one case that uses the cover argument.
            default:
                cover.SortingOrder = 5;
                break;
        }
    }
}
