using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lets the pointer drag a content rectangle inside a viewport, along the allowed axes, kept clamped: content
/// larger than the viewport always covers it, smaller content stays inside it. The viewport (the scroll
/// view's own rectangle when not set) usually carries a <see cref="UIRectClip"/>.
/// </summary>
public sealed class UIScrollView : UIComponent, IDragBegin, IDrag, IDragEnd
{
    private Vector2 _startPointer;
    private Vector2 _startContent;
    private bool _dragging;

    /// <summary>The rectangle that moves; a child of the viewport (or in the same space as it).</summary>
    public UIRect? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool IsDragging => _dragging;

    public void OnDragBegin(PointerEvent e)
    {
        _dragging = false;
        var view = ViewRect;
        if (!Content.IsLive() || view is null || !UICanvasGroup.AllowsInteraction(Transform))
            return;
        // Measured from the press, so that the content moves with the pointer from where it went down.
        if (!view.ScreenPointToLocal(e.PressPosition, out _startPointer))
            return;
        _startContent = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        var view = ViewRect;
        if (!_dragging || !Content.IsLive() || view is null || !view.ScreenPointToLocal(e.Position, out var now))
            return;
        var offset = now - _startPointer;
        if (!Horizontal)
            offset.X = 0f;
        if (!Vertical)
            offset.Y = 0f;
        Content.AnchoredPosition = _startContent + ToContentSpace(view, Content, offset);
        ClampContent();
    }

    public void OnDragEnd(PointerEvent e) => _dragging = false;

    /// <summary>Moves the content back so that it covers the viewport (or, when smaller, stays inside it).</summary>
    public void ClampContent()
    {
        var view = ViewRect;
        var content = Content;
        if (!content.IsLive() || view is null)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var vt = view.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = vt.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var r = view.Rect;
        var shift = new Vector2(Correction(min.X, max.X, r.XMin, r.XMax), Correction(min.Y, max.Y, r.YMin, r.YMax));
        if (shift == Vector2.Zero)
            return;
        content.AnchoredPosition += ToContentSpace(view, content, shift);
    }

    /// <summary>A displacement in the viewport's space, carried into the space of the content's anchored position.</summary>
    private static Vector2 ToContentSpace(UIRect view, UIRect content, Vector2 delta)
    {
        var parent = content.Transform.Parent;
        if (parent is null || ReferenceEquals(parent, view.Transform))
            return delta;
        var vt = view.Transform;
        var world = vt.TransformPoint(new Vector3(delta, 0f)) - vt.TransformPoint(Vector3.Zero);
        var local = parent.InverseTransformPoint(world) - parent.InverseTransformPoint(Vector3.Zero);
        return new Vector2(local.X, local.Y);
    }

    private UIRect? ViewRect => Viewport.IsLive() ? Viewport : GetComponent<UIRect>();

    private static float Correction(float contentMin, float contentMax, float viewMin, float viewMax)
    {
        var larger = contentMax - contentMin > viewMax - viewMin;
        if (larger)
        {
            if (contentMin > viewMin)
                return viewMin - contentMin;
            if (contentMax < viewMax)
                return viewMax - contentMax;
            return 0f;
        }
        if (contentMin < viewMin)
            return viewMin - contentMin;
        if (contentMax > viewMax)
            return viewMax - contentMax;
        return 0f;
    }
}
