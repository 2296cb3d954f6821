using System.Numerics;
using Engine;
using Engine.Rendering;
using OxBasic.Common;

namespace Desktop.Demo.Grid;

/// <summary>
/// A toy on the demo's grid: it floats a little above the point it is given, grows while dragged, and on
/// release moves into an empty cell, swaps with the toy in a full one, or goes back to where it came from.
/// </summary>
public sealed class GridItem : ScriptComponent, IGoosForGrid
{
    /// <summary>Height above the cell or drag point at which the toy floats.</summary>
    public const float Lift = 0.35f;

    /// <summary>The cell the toy sits in.</summary>
    public GoodsGrid? Cell { get; private set; }

    /// <summary>What the last drag did, for the overlay.</summary>
    public static string LastMove { get; private set; } = "";

    public void SetPositionByGrid(Vector3 pos) => Transform.Position = pos + new Vector3(0f, Lift, 0f);

    public void SetGoodsGrid(GoodsGrid grid) => Cell = grid;

    public void OnGridClick(bool draging)
    {
        if (!draging)
            LastMove = $"{Owner.Name} in {Describe(Cell)}";
    }

    public void OnBeginDrag(GoodsGrid grid) => Transform.LocalScale = Vector3.One * 1.25f * BaseScale;

    public void OnEndDrag(GoodsGrid source, GoodsGrid? target)
    {
        Transform.LocalScale = Vector3.One * BaseScale;
        if (target is null || ReferenceEquals(target, source))
        {
            Place(source, this);
            LastMove = target is null ? $"{Owner.Name} back to {Describe(source)}" : "";
            return;
        }
        var other = target.Goods;
        source.Goods = null;
        target.Goods = null;
        target.Goods = this;
        if (other is not null)
            source.Goods = other;
        LastMove = other is GridItem swapped
            ? $"{Owner.Name} swapped with {swapped.Owner.Name}"
            : $"{Owner.Name} to {Describe(target)}";
    }

    /// <summary>The toy's size at rest.</summary>
    public float BaseScale { get; set; } = 0.5f;

    /// <summary>A toy of <paramref name="mesh"/> and <paramref name="colour"/>.</summary>
    public static GridItem Make(string name, PrimitiveMesh mesh, Color colour)
    {
        var obj = new SceneObject(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = colour;
        var item = obj.AddComponent<GridItem>();
        obj.Transform.LocalScale = Vector3.One * item.BaseScale;
        return item;
    }

    private static void Place(GoodsGrid cell, GridItem item)
    {
        // Setting the same item again does nothing, so the cell is emptied first to put it back on its centre.
        cell.Goods = null;
        cell.Goods = item;
    }

    private static string Describe(GoodsGrid? cell) =>
        cell is null ? "no cell" : $"{(cell.BagType == GridDemoScene.ShelfBag ? "shelf" : "bag")} cell {cell.Id + 1}";
}
