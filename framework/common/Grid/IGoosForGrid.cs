using System.Numerics;

namespace OxBasic.Common;

/// <summary>An item that a <see cref="GoodsGrid"/> cell can hold and drag.</summary>
public interface IGoosForGrid
{
    /// <summary>The item must move to <paramref name="pos"/> (world space).</summary>
    void SetPositionByGrid(Vector3 pos);

    /// <summary>The item has been put into <paramref name="grid"/>.</summary>
    void SetGoodsGrid(GoodsGrid grid);

    /// <summary>The cell was clicked; <paramref name="draging"/> is true when the click ends a drag.</summary>
    void OnGridClick(bool draging);

    /// <summary>A drag starts from <paramref name="grid"/>.</summary>
    void OnBeginDrag(GoodsGrid grid);

    /// <summary>A drag from <paramref name="source"/> ended over <paramref name="target"/> (null when over no cell).</summary>
    void OnEndDrag(GoodsGrid source, GoodsGrid? target);
}
