using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Templates;
using Engine.UI;

namespace OxBasic.Common;

/// <summary>
/// A cell of an inventory-like grid in the world. It holds at most one item; dragging moves the item along
/// the point where the pointer's ray meets the cell's plane, and the release tells the item which cell (if
/// any) lies under the pointer: the item decides what to do. Cells compare equal with == when they share bag
/// and index; <see cref="Equals(object)"/> keeps identity.
/// </summary>
public sealed partial class GoodsGrid : ScriptComponent, IDragBegin, IDrag, IDragEnd, IPointerClick
{
    private IGoosForGrid? _goods;

    [Field]
    private bool _drag = true;

    [Field]
    private int _id;

    [Field]
    private int _bagtype;

    [Field]
    private NormalType _normalType;

    [Field]
    private Vector3 _centerOffest;

    private Vector3 __normal;

    /// <summary>The item in the cell. Setting a new one places it at the cell's centre and tells it its cell; null only empties the cell.</summary>
    public IGoosForGrid? Goods
    {
        get => _goods;
        set
        {
            if (ReferenceEquals(value, _goods))
                return;
            _goods = value;
            if (value is null)
                return;
            value.SetPositionByGrid(GetPos());
            value.SetGoodsGrid(this);
        }
    }

    /// <summary>Whether the item can be dragged out of this cell.</summary>
    public bool Drag
    {
        get => _drag;
        set => _drag = value;
    }

    /// <summary>The cell's index within its bag.</summary>
    public int Id
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>The bag (container) the cell belongs to.</summary>
    public int BagType
    {
        get => _bagtype;
        set => _bagtype = value;
    }

    /// <summary>Which local axis is the normal of the cell's plane.</summary>
    public NormalType Normal
    {
        get => _normalType;
        set => _normalType = value;
    }

    /// <summary>Offset of the cell's centre from its transform, in the cell's local axes.</summary>
    public Vector3 CenterOffsetLocal
    {
        get => _centerOffest;
        set => _centerOffest = value;
    }

    private Vector3 CenterOffset => _centerOffest.X * Transform.Right + _centerOffest.Y * Transform.Up + _centerOffest.Z * Transform.Forward;

    private Vector3 _Normal
    {
        get
        {
            switch (_normalType)
            {
                case NormalType.Formard:
                    __normal = Transform.Forward;
                    break;
                case NormalType.Up:
                    __normal = Transform.Up;
                    break;
                case NormalType.Right:
                    __normal = Transform.Right;
                    break;
            }
            return __normal;
        }
    }

    /// <summary>The cell centre in world space.</summary>
    public Vector3 GetPos() => Transform.Position + CenterOffset;

    /// <summary>
    /// Where <paramref name="ray"/> meets the cell's plane; null when it runs along the plane (no finite
    /// point) or meets it behind its origin.
    /// </summary>
    public Vector3? PlaneHit(Ray ray)
    {
        var normal = _Normal;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f || normal == Vector3.Zero)
            return null;
        var point = CommonTool.PointOfLineAndPlane(ray.Origin, ray.Direction, normal, GetPos());
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            return null;
        return Vector3.Dot(point - ray.Origin, ray.Direction) < 0f ? null : point;
    }

    public void OnDragBegin(PointerEvent e) => BeginDrag(RayOf(e, e.Position));

    public void OnDrag(PointerEvent e) => DragAlong(RayOf(e, e.Position));

    public void OnDragEnd(PointerEvent e) => EndDrag(e.CurrentHit.Object?.GetComponent<GoodsGrid>());

    public void OnPointerClick(PointerEvent e) => Click(e.IsDragging);

    /// <summary>A drag starts along <paramref name="ray"/>: the item hears it and moves onto the plane.</summary>
    public void BeginDrag(Ray ray)
    {
        if (_goods is null || !_drag)
            return;
        _goods.OnBeginDrag(this);
        MoveAlong(ray);
    }

    /// <summary>The pointer's ray moved during a drag: the item follows it on the cell's plane.</summary>
    public void DragAlong(Ray ray)
    {
        if (_goods is null || !_drag)
            return;
        MoveAlong(ray);
    }

    /// <summary>The drag ended over <paramref name="target"/> (null over no cell): the item is told and decides.</summary>
    public void EndDrag(GoodsGrid? target)
    {
        if (_goods is null || !_drag)
            return;
        _goods.OnEndDrag(this, target.IsLive() ? target : null);
    }

    /// <summary>The cell was clicked; <paramref name="dragging"/> when the click is part of a drag.</summary>
    public void Click(bool dragging)
    {
        _goods?.OnGridClick(dragging && _drag);
    }

    public static bool operator ==(GoodsGrid? a, GoodsGrid? b)
    {
        // A destroyed cell counts as absent, as destroyed engine objects do.
        var aLive = a.IsLive();
        var bLive = b.IsLive();
        if (!aLive || !bLive)
            return aLive == bLive;
        return a!._bagtype == b!._bagtype && a._id == b._id;
    }

    public static bool operator !=(GoodsGrid? a, GoodsGrid? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    private void MoveAlong(Ray ray)
    {
        // A ray along the plane has no point to follow: the item stays where it was.
        if (PlaneHit(ray) is { } point)
            _goods!.SetPositionByGrid(point);
    }

    /// <summary>The ray through <paramref name="screen"/> from the camera that saw the press (the main camera for a screen-space canvas).</summary>
    private static Ray RayOf(PointerEvent e, System.Numerics.Vector2 screen)
    {
        var camera = e.PressHit.Canvas?.RootCanvas.Camera ?? Camera.Main;
        return camera is null ? new Ray(new Vector3(screen, 0f), Vector3.UnitZ) : camera.ScreenPointToRay(screen);
    }
}
