using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent's rectangle),
/// pivot, size delta and anchored position, in the root canvas's reference pixels.
/// </summary>
/// <remarks>
/// Layout mechanism: the object's <see cref="Transform"/> local position is where the object is, and the
/// anchored position is that local position measured from the anchor reference point (the point of the
/// parent's rectangle at the anchors, blended by the pivot). When the reference point moves (the parent
/// resized, anchors or pivot changed) the local position moves with it; a move of the transform itself
/// (a tween, a follower) simply changes the anchored position. The UI system applies this top-down before
/// every raycast and drawing pass; the getters and setters here apply it on demand as well. The size is
/// always worked out from the parent's current rectangle. Local z is the anchored position's z.
/// </remarks>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // The reference point that the current local position was last measured from; copied with the
    // transform's local position so that a copy keeps the same anchored position.
    [Field]
    private Vector2 _appliedReference;

    [Field]
    private bool _hasReference;

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastSize;
    private bool _hasSize;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 on each axis).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeReference(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; where it differs from the minimum the rectangle stretches.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeReference(ref _anchorMax, value);
    }

    /// <summary>The point of this rectangle that the anchored position places, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeReference(ref _pivot, value);
    }

    /// <summary>Size minus the part given by the anchors: the whole size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetSizeDelta(value);
    }

    /// <summary>Position of the pivot from the anchor reference point, with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Sync();
            var local = Transform.LocalPosition;
            return new Vector3(local.X - _appliedReference.X, local.Y - _appliedReference.Y, local.Z);
        }
        set
        {
            Sync();
            var target = new Vector3(_appliedReference.X + value.X, _appliedReference.Y + value.Y, value.Z);
            if (Transform.LocalPosition != target)
                Transform.LocalPosition = target;
        }
    }

    /// <summary>Position of the pivot from the anchor reference point; setting it keeps the local z.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = AnchoredPosition3D;
            return new Vector2(p.X, p.Y);
        }
        set => AnchoredPosition3D = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor; setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetSizeDelta(max - value);
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor; setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetSizeDelta(value - min);
            AnchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Width and height in local units (reference pixels under a scaled canvas).</summary>
    public Vector2 Size
    {
        get
        {
            var root = RootCanvasHere();
            return root is not null ? root.RootSize : SizeIn(ParentRect());
        }
    }

    /// <summary>The rectangle in this object's local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var root = RootCanvasHere();
            return root is not null ? root.RootRect : RectOfSize(SizeIn(ParentRect()));
        }
    }

    /// <summary>Sets both anchors at once, moving the local position with the reference point only once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max)
            return;
        var parentRect = SyncedParentRect();
        _anchorMin = min;
        _anchorMax = max;
        UIChangeTracker.MarkMoved(Owner);
        if (parentRect is { } parent)
            ApplyReference(parent);
    }

    /// <summary>The UI rectangle of <paramref name="obj"/>, added if it has none.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();

    /// <summary>Stretches this rectangle over its parent's: anchors (0,0) and (1,1), centred pivot, no size delta, no offset (z kept).</summary>
    public void StretchOverParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along the anchors' own frame so that the rectangle is <paramref name="size"/> big.</summary>
    public void SetSize(Vector2 size) => SetSizeDelta(size - (_anchorMax - _anchorMin) * ParentRect().Size);

    /// <summary>
    /// Writes the four corners in world space into <paramref name="corners"/> (at least four): lower-left,
    /// upper-left, upper-right, lower-right. Rotation and scale of this object and its parents count.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            EngineLog.Error($"UIRect.GetWorldCorners on '{Owner.Name}': the span holds {corners.Length} entries, 4 are needed");
            return;
        }
        var r = SyncUp(Transform);
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>
    /// Writes the four corners in screen pixels (origin lower-left, y up) into <paramref name="corners"/>, in
    /// the order of <see cref="GetWorldCorners"/>. False, and nothing written, outside any canvas.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4 || !TryLocalToScreen(out var m, out var r))
            return false;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return true;
    }

    /// <summary>Converts a screen point (pixels, origin lower-left) to this object's local space; false outside any canvas.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryLocalToScreen(out var m) || !Matrix3x2.Invert(m, out var inverse))
            return false;
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when <paramref name="screen"/> lies inside this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>
    /// One step of the layout pass, given the parent's current rectangle: moves the local position with the
    /// anchor reference point, reports a size change to the object's UI components, and returns the rectangle.
    /// </summary>
    internal Rect Layout(in Rect parentRect)
    {
        ApplyReference(parentRect);
        var size = SizeIn(parentRect);
        var changed = _hasSize && size != _lastSize;
        _lastSize = size;
        _hasSize = true;
        if (changed)
            NotifySizeChanged();
        return RectOfSize(size);
    }

    /// <summary>
    /// Brings the local positions of <paramref name="t"/> and its ancestors up to date, top-down, and returns the
    /// rectangle that <paramref name="t"/>'s children are measured in (its own, a root canvas's, or none), each
    /// level's from the one above, so that a deep object costs one pass up its ancestors.
    /// </summary>
    internal static Rect SyncUp(Transform t) => SyncUp(t, out _);

    /// <summary><see cref="SyncUp(Transform)"/>, also giving the topmost enabled canvas at or above <paramref name="t"/>.</summary>
    private static Rect SyncUp(Transform t, out Canvas? topCanvas)
    {
        topCanvas = null;
        var parentRect = t.Parent is null ? default : SyncUp(t.Parent, out topCanvas);
        PartsOf(t.Owner, out var canvas, out var rect);
        if (canvas is not null && canvas.Enabled)
        {
            topCanvas ??= canvas;
            if (canvas.IsRoot)
            {
                canvas.PlaceRoot();
                return canvas.RootRect;
            }
        }
        if (rect is null)
            return default;
        rect.ApplyReference(parentRect);
        return rect.RectOfSize(rect.SizeIn(parentRect));
    }

    /// <summary>The first canvas and UI rectangle on <paramref name="obj"/>, in one pass over its components.</summary>
    private static void PartsOf(SceneObject obj, out Canvas? canvas, out UIRect? rect)
    {
        canvas = null;
        rect = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var component = obj.GetComponentAt(i);
            if (rect is null && component is UIRect r && !r.IsDestroyed)
                rect = r;
            else if (canvas is null && component is Canvas c && !c.IsDestroyed)
                canvas = c;
        }
    }

    private bool TryLocalToScreen(out Matrix3x2 m) => TryLocalToScreen(out m, out _);

    /// <summary>The matrix from this object's local space to screen pixels, and its rectangle, after bringing the layout up to date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryLocalToScreen(out Matrix3x2 m, out Rect rect)
    {
        m = default;
        rect = SyncUp(Transform, out var root);
        if (root is null)
            return false;
        m = UIMath.To2D(Transform.LocalToWorld * root.WorldToScreen);
        return true;
    }

    private void Sync()
    {
        if (RootCanvasHere() is null)
            ApplyReference(ParentRect());
    }

    private void ApplyReference(in Rect parentRect)
    {
        var reference = parentRect.Min + Blend(_anchorMin, _anchorMax, _pivot) * parentRect.Size;
        if (!_hasReference)
        {
            // Laid out for the first time. A transform still at the parent's origin was never placed: its
            // anchored position is 0, so it sits at its anchors wherever the parent's pivot is. A transform
            // placed by code before this keeps its place.
            var start = Transform.LocalPosition;
            _appliedReference = start.X == 0f && start.Y == 0f ? Vector2.Zero : reference;
            _hasReference = true;
        }
        if (reference == _appliedReference)
            return;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(
            local.X + reference.X - _appliedReference.X, local.Y + reference.Y - _appliedReference.Y, local.Z);
        _appliedReference = reference;
    }

    private void ChangeReference(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        var parentRect = SyncedParentRect();
        field = value;
        UIChangeTracker.MarkMoved(Owner);
        if (parentRect is { } parent)
            ApplyReference(parent);
    }

    /// <summary>
    /// Brings the local position up to date and returns the parent's rectangle it was measured in (null on a root
    /// canvas), so that a change of anchors or pivot re-applies the reference without working it out again.
    /// </summary>
    private Rect? SyncedParentRect()
    {
        if (RootCanvasHere() is not null)
            return null;
        var parentRect = ParentRect();
        ApplyReference(parentRect);
        return parentRect;
    }

    private void SetSizeDelta(Vector2 value)
    {
        if (_sizeDelta == value)
            return;
        _sizeDelta = value;
        UIChangeTracker.MarkMoved(Owner);
    }

    private Vector2 SizeIn(in Rect parentRect) => (_anchorMax - _anchorMin) * parentRect.Size + _sizeDelta;

    private Rect RectOfSize(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    private Canvas? RootCanvasHere()
    {
        PartsOf(Owner, out var canvas, out _);
        return canvas is not null && canvas.Enabled && canvas.IsRoot ? canvas : null;
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null)
            return default;
        PartsOf(parent.Owner, out var canvas, out var rect);
        if (rect is not null)
            return rect.Rect;
        return canvas is not null && canvas.Enabled && canvas.IsRoot ? canvas.RootRect : default;
    }

    private void NotifySizeChanged()
    {
        var owner = Owner;
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is not UIComponent ui || !ui.IsActiveAndEnabled)
                continue;
            try
            {
                ui.RaiseRectSizeChanged();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static Vector2 Blend(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);
}
