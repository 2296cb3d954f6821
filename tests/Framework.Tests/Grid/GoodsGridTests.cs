/*
 * Tests GoodsGrid, a cell that holds an item, places it at its centre and drags it across a plane
 * through the cell. Most tests call the cell's drag and click methods directly with hand-made
 * rays; the last one sends pointer input through a camera and a UI canvas. A recording Item logs
 * each callback in order, so the call list shows both what the cell reported and what it left out.
 * Each test has its own engine host and a 540 by 960 screen.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Testing;
using Engine.UI;
using OxBasic.Common;

namespace Framework.Tests.Grid;

public sealed class GoodsGridTests : IDisposable
{
    private readonly TestHost _host = new();

    public GoodsGridTests() => Screen.SetSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands in for a real item: positions are stored and logged as a bare "pos", and the cell ids
    /// in the other entries tell source and target apart.
    /// </summary>
    private sealed class Item : IGoosForGrid
    {
        public readonly List<string> Calls = new();
        public Vector3 Position;

        public void SetPositionByGrid(Vector3 pos)
        {
            Position = pos;
            Calls.Add("pos");
        }

        public void SetGoodsGrid(GoodsGrid grid) => Calls.Add("grid " + grid.Id);

        public void OnGridClick(bool draging) => Calls.Add("click " + draging);

        public void OnBeginDrag(GoodsGrid grid) => Calls.Add("begin " + grid.Id);

        public void OnEndDrag(GoodsGrid source, GoodsGrid? target) => Calls.Add($"end {source.Id}>{(target is null ? "none" : target.Id)}");
    }

    private static GoodsGrid Cell(int id, Vector3 at, int bag = 0, GoodsGrid.NormalType normal = GoodsGrid.NormalType.Up)
    {
        var obj = new SceneObject("Cell" + id);
        obj.Transform.Position = at;
        var cell = obj.AddComponent<GoodsGrid>();
        cell.Id = id;
        cell.BagType = bag;
        cell.Normal = normal;
        return cell;
    }

    [Theory]
    [InlineData(0f, new[] { 0f, 0f, 1f })]
    [InlineData(90f, new[] { 1f, 0f, 0f })]
    public void The_centre_offset_follows_the_cells_own_axes(float yaw, float[] expected)
    {
        var cell = Cell(1, new Vector3(2f, 0f, 0f));
        cell.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        cell.CenterOffsetLocal = new Vector3(0f, 0f, 1f);

        // Subtracting the cell's position of (2, 0, 0) leaves only the rotated offset. A yaw of 90
        // degrees turns the local z axis onto world x, so (0, 0, 1) becomes (1, 0, 0).
        var centre = cell.GetPos() - cell.Transform.Position;

        Assert.True(Vector3.Distance(new Vector3(expected[0], expected[1], expected[2]), centre) < 1e-5f, $"centre offset {centre}");
    }

    [Fact]
    public void Putting_an_item_in_places_it_at_the_centre_and_tells_it_its_cell_and_null_only_empties()
    {
        var cell = Cell(3, new Vector3(1f, 0f, 2f));
        var item = new Item();

        cell.Goods = item;
        // Assigning the item already held must not notify it again, so the list below has just one
        // pair of calls.
        cell.Goods = item;
        Assert.Equal(new[] { "pos", "grid 3" }, item.Calls);
        Assert.Equal(cell.GetPos(), item.Position);

        cell.Goods = null;
        Assert.Null(cell.Goods);
        // Emptying the cell sends the item no callback; it keeps its last position and is not told
        // that it has no cell.
        Assert.Equal(2, item.Calls.Count);
    }

    [Fact]
    public void Dragging_moves_the_item_where_the_ray_meets_the_cells_plane()
    {
        var cell = Cell(1, new Vector3(0f, 0.5f, 0f));
        var item = new Item();
        cell.Goods = item;

        // The plane lies at y = 0.5. The ray starts at y = 5 and falls 4.5 while moving 4.5 along
        // z, so it lands at z = -1 + 4.5 = 3.5.
        cell.BeginDrag(new Ray(new Vector3(2f, 5f, -1f), Vector3.Normalize(new Vector3(0f, -1f, 1f))));
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 3.5f), item.Position) < 1e-4f, $"at {item.Position}");

        var before = item.Position;
        // This ray runs parallel to the plane, and the next one points up from above it; neither
        // meets it, so the item stays put.
        cell.DragAlong(new Ray(new Vector3(0f, 3f, 0f), Vector3.UnitX));
        Assert.Equal(before, item.Position);
        cell.DragAlong(new Ray(new Vector3(0f, 3f, 0f), Vector3.UnitY));
        Assert.Equal(before, item.Position);

        cell.EndDrag(null);
        // The single "pos" after "begin" confirms that the two missed rays made no position call,
        // and that ending a drag does not move the item back.
        Assert.Equal(new[] { "pos", "grid 1", "begin 1", "pos", "end 1>none" }, item.Calls);
    }

    [Fact]
    public void A_cell_that_does_not_drag_moves_nothing_but_still_passes_clicks_with_draging_false()
    {
        var cell = Cell(1, Vector3.Zero);
        var item = new Item();
        cell.Goods = item;
        item.Calls.Clear();
        cell.Drag = false;

        cell.BeginDrag(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        cell.DragAlong(new Ray(new Vector3(1f, 5f, 0f), -Vector3.UnitY));
        cell.EndDrag(cell);
        // True is passed in, but the item receives False because this cell cannot be dragging.
        cell.Click(true);

        Assert.Equal(new[] { "click False" }, item.Calls);
    }

    [Fact]
    public void Equality_by_bag_and_id_is_separate_from_identity()
    {
        var a = Cell(4, Vector3.Zero, bag: 2);
        var b = Cell(4, Vector3.One, bag: 2);
        var c = Cell(4, Vector3.One, bag: 3);
        GoodsGrid? none = null;

        // The operators compare bag and id, while Equals and GetHashCode keep object identity.
        // Hash-based collections therefore treat a and b as different although a == b holds.
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != c);
        Assert.True(none == null);
        Assert.True(a != none);
    }

    [Fact]
    public void Pointer_events_drag_an_item_along_the_plane_and_release_names_the_cell_under_the_pointer()
    {
        // An orthographic camera whose view matches the screen in pixels: a screen point's ray meets z = 0 at (x, y).
        var camObj = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(270f, 480f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.Projection = CameraProjection.Orthographic;
        // Half the screen height, so the view spans y 0 to 960 around the camera's 480; with the
        // 540 by 960 screen it spans x 0 to 540, one unit per pixel.
        cam.OrthographicSize = 480f;
        var canvasObj = new SceneObject("Canvas") { Layer = Layers.UI };
        canvasObj.AddComponent<UIRect>();
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRaycaster>();
        GoodsGrid ScreenCell(int id, Vector2 centre)
        {
            var obj = new SceneObject("Cell" + id) { Layer = Layers.UI };
            obj.Transform.SetParent(canvasObj.Transform, false);
            var rect = obj.AddComponent<UIRect>();
            // Both anchors in one corner make SizeDelta the full size and let positions be given
            // in screen pixels.
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.SizeDelta = new Vector2(100f, 100f);
            rect.AnchoredPosition = centre;
            obj.AddComponent<UIImage>();
            var cell = obj.AddComponent<GoodsGrid>();
            cell.Id = id;
            // The camera's rays run along z, so the drag plane must face that way; they would run
            // parallel to an Up plane.
            cell.Normal = GoodsGrid.NormalType.Formard;
            return cell;
        }
        var from = ScreenCell(1, new Vector2(100f, 100f));
        ScreenCell(2, new Vector2(400f, 100f));
        var item = new Item();
        from.Goods = item;
        item.Calls.Clear();

        _host.Drag(new Vector2(100f, 100f), new Vector2(400f, 150f), 6);

        Assert.Equal("begin 1", item.Calls[0]);
        Assert.Equal("end 1>2", item.Calls.Single(c => c.StartsWith("end", StringComparison.Ordinal)));
        // The item rests at the release point, not at the centre of cell 2 at (400, 100); the cell
        // only reports the target.
        Assert.True(Vector3.Distance(new Vector3(400f, 150f, 0f), item.Position) < 0.5f, $"the item is at {item.Position}");

        item.Calls.Clear();
        // Cell 1 still holds the item after the first drag, so it can be dragged again, this time
        // to a point over neither cell.
        _host.Drag(new Vector2(100f, 100f), new Vector2(250f, 600f), 4);
        Assert.Equal("end 1>none", item.Calls.Single(c => c.StartsWith("end", StringComparison.Ordinal)));
    }
}
