using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using OxBasic.Common;

namespace Desktop.Demo.Grid;

/// <summary>
/// The drag-grid demo (--demo grid): a 3 × 3 bag and a shelf of three cells on a table, five toys to drag
/// between them, and position markers naming the spots the scene is laid out from.
/// </summary>
public static class GridDemoScene
{
    /// <summary>Bag number of the 3 × 3 grid.</summary>
    public const int MainBag = 0;

    /// <summary>Bag number of the shelf.</summary>
    public const int ShelfBag = 1;

    /// <summary>Distance between neighbouring cell centres.</summary>
    public const float Pitch = 1.1f;

    /// <summary>Names of the position markers, in the order the overlay labels them.</summary>
    public static readonly string[] Spots = ["Bag", "Shelf"];

    private static readonly Color s_cell = new(0.92f, 0.80f, 0.60f);
    private static readonly Color s_shelf = new(0.82f, 0.78f, 0.96f);

    /// <summary>Builds the demo into the host's active scene and returns its cells, bag first.</summary>
    public static List<GoodsGrid> Build(EngineHost host)
    {
        Lighting.Reset();
        var cellsLayer = Layers.GetOrAdd("Cells");

        var sun = new SceneObject("Sun");
        sun.Transform.LookAt(new Vector3(0.35f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;

        var table = new SceneObject("Table");
        table.Transform.LocalScale = new Vector3(2.5f, 1f, 2.5f);
        var top = table.AddComponent<MeshRenderer>();
        top.Mesh = PrimitiveMesh.Plane;
        top.Material.Color = new Color(0.62f, 0.80f, 0.66f);

        var spots = BuildSpots();
        PosRecord.Init(spots.Transform);

        var cells = new List<GoodsGrid>();
        var bag = PosRecord.Pos("Bag") ?? Vector3.Zero;
        for (var i = 0; i < 9; i++)
            cells.Add(Cell($"Bag{i}", bag + new Vector3(i % 3 * Pitch, 0f, i / 3 * Pitch), MainBag, i, s_cell, cellsLayer));
        var shelf = PosRecord.Pos("Shelf") ?? Vector3.Zero;
        for (var i = 0; i < 3; i++)
            cells.Add(Cell($"Shelf{i}", shelf + new Vector3(0f, 0f, i * Pitch), ShelfBag, i, s_shelf, cellsLayer));

        cells[0].Goods = GridItem.Make("Red ball", PrimitiveMesh.Sphere, new Color(0.95f, 0.35f, 0.35f));
        cells[4].Goods = GridItem.Make("Blue box", PrimitiveMesh.Cube, new Color(0.24f, 0.48f, 0.95f));
        cells[8].Goods = GridItem.Make("Yellow drum", PrimitiveMesh.Cylinder, new Color(0.98f, 0.82f, 0.25f));
        cells[9].Goods = GridItem.Make("Green pill", PrimitiveMesh.Capsule, new Color(0.35f, 0.78f, 0.45f));
        cells[11].Goods = GridItem.Make("Orange ball", PrimitiveMesh.Sphere, new Color(1f, 0.55f, 0.24f));

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = PosRecord.Pos("Eye") ?? new Vector3(0f, 8f, -6f);
        cameraObject.Transform.LookAt(PosRecord.Pos("LookAt") ?? Vector3.Zero);
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;

        new SceneObject("Pointer").AddComponent<GridPointer>().CellMask = 1 << cellsLayer;
        return cells;
    }

    /// <summary>The named spots: the bag's first cell, the shelf's first cell, the camera's eye and what it looks at.</summary>
    private static SceneObject BuildSpots()
    {
        var root = new SceneObject("Spots");
        Spot(root, "Bag", new Vector3(-2.0f, 0.05f, -1.1f));
        Spot(root, "Shelf", new Vector3(1.75f, 0.05f, -1.1f));
        Spot(root, "Eye", new Vector3(-0.1f, 10.5f, -5.2f));
        Spot(root, "LookAt", new Vector3(-0.1f, 0f, 0.3f));
        return root;
    }

    private static void Spot(SceneObject root, string name, Vector3 at)
    {
        var marker = new SceneObject(name);
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = at;
        marker.AddComponent<PosRecord>();
    }

    private static GoodsGrid Cell(string name, Vector3 at, int bag, int id, Color colour, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        var slab = new SceneObject("Slab") { Layer = layer };
        slab.Transform.SetParent(obj.Transform, false);
        slab.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material.Color = colour;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.1f, 1f);
        var cell = obj.AddComponent<GoodsGrid>();
        cell.Normal = GoodsGrid.NormalType.Up;
        cell.CenterOffsetLocal = new Vector3(0f, 0.05f, 0f);
        cell.BagType = bag;
        cell.Id = id;
        return cell;
    }
}
