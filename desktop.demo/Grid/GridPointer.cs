using Engine;
using Engine.Cameras;
using Engine.Physics;
using OxBasic.Common;

namespace Desktop.Demo.Grid;

/// <summary>
/// Picks the demo's 3D cells with the pointer: a press over a cell's collider that moves past the drag
/// threshold drags that cell's item (the cell follows the pointer's ray on its plane), the release names the
/// cell under the pointer; a press released without moving is a click.
/// </summary>
public sealed class GridPointer : ScriptComponent
{
    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Layers the cells' colliders are on.</summary>
    public int CellMask { get; set; } = Physics.AllLayers;

    private GoodsGrid? _pressed;
    private System.Numerics.Vector2 _pressAt;
    private bool _dragging;

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        var pointer = EngineHost.Current.Loop.Pointer;
        var ray = camera.ScreenPointToRay(pointer.Position);
        if (pointer.WentDown)
        {
            _pressed = CellUnder(ray);
            _pressAt = pointer.Position;
            _dragging = false;
        }
        if (!_pressed.IsLive())
            return;
        if (pointer.IsDown || pointer.WentUp)
        {
            if (!_dragging && System.Numerics.Vector2.Distance(pointer.Position, _pressAt) >= DragThreshold)
            {
                _dragging = true;
                _pressed.BeginDrag(ray);
            }
            else if (_dragging)
            {
                _pressed.DragAlong(ray);
            }
        }
        if (!pointer.WentUp)
            return;
        if (_dragging)
            _pressed.EndDrag(CellUnder(ray));
        else
            _pressed.Click(false);
        _pressed = null;
        _dragging = false;
    }

    private GoodsGrid? CellUnder(Ray ray) =>
        Physics.Raycast(ray.Origin, ray.Direction, 200f, out var hit, CellMask) ? hit.Collider.GetComponent<GoodsGrid>() : null;
}
