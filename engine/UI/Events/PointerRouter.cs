using System.Numerics;
using Engine.Input;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Turns the pointer's state into UI events, once a frame before the scripts' frame callbacks:
/// enter and exit as the topmost hit graphic's object and its ancestors come under the pointer or leave it;
/// press to the first object up from the hit that handles presses (or else clicks); release to that same
/// object wherever the pointer is then; click when the release happens over that object's click handler;
/// begin-drag, drag and end-drag to the first object up from the press's hit that handles dragging, once the
/// pointer moved <see cref="DragThreshold"/> pixels (a move in the release frame is a last drag step, before the
/// release). When a drag goes to another object than the press, the
/// pressed object gets its release at the drag's start and no click. Handlers run on every active component
/// of the receiving object; one that throws is logged and the others still run.
/// </summary>
public sealed class PointerRouter
{
    private readonly UISystem _ui;
    private readonly PointerEvent _event = new();
    private List<SceneObject> _hovered = new();
    private List<SceneObject> _chain = new();
    private SceneObject? _pressed;
    private SceneObject? _dragTarget;
    private bool _dragging;
    private bool _clickAllowed;

    internal PointerRouter(UISystem ui) => _ui = ui;

    private enum Kind
    {
        Enter,
        Exit,
        Press,
        Release,
        Click,
        DragBegin,
        Drag,
        DragEnd,
        AnyDrag,
    }

    /// <summary>Distance in screen pixels a press must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event data as of the last processed frame.</summary>
    public PointerEvent Event => _event;

    /// <summary>The object of the topmost graphic under the pointer, or null.</summary>
    public SceneObject? HoveredObject => _hovered.Count > 0 ? _hovered[0] : null;

    internal void Process(PointerState pointer)
    {
        var position = pointer.Position;
        var hit = _ui.RaycastTop(position);
        _event.Position = position;
        _event.Delta = pointer.Delta;
        _event.IsDown = pointer.IsDown;
        _event.CurrentHit = hit;

        UpdateHover(hit.Object);
        if (pointer.WentDown)
            Press(hit, position);
        if (pointer.IsDown || pointer.WentUp)
            Move(position, pointer.Delta, pointer.IsDown);
        if (pointer.WentUp)
            Release(hit);
    }

    private void UpdateHover(SceneObject? over)
    {
        _chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            _chain.Add(t.Owner);
        for (var i = 0; i < _hovered.Count; i++)
            if (!_chain.Contains(_hovered[i]))
                Send(_hovered[i], Kind.Exit);
        for (var i = _chain.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_chain[i]))
                Send(_chain[i], Kind.Enter);
        (_hovered, _chain) = (_chain, _hovered);
    }

    private void Press(UIHit hit, Vector2 position)
    {
        var over = hit.Object;
        _event.PressPosition = position;
        _event.PressHit = hit;
        _event.IsDragging = false;
        _dragging = false;
        _clickAllowed = true;
        _pressed = FindHandler(over, Kind.Press) ?? FindHandler(over, Kind.Click);
        _dragTarget = FindHandler(over, Kind.AnyDrag);
        _event.PressedObject = _pressed;
        _event.DragObject = _dragTarget;
        Send(_pressed, Kind.Press);
    }

    /// <summary>Drag work for a frame with the pointer down, or for the release frame (a last drag step, no new drag).</summary>
    private void Move(Vector2 position, Vector2 delta, bool mayBegin)
    {
        if (_dragTarget is null)
            return;
        if (!_dragging && mayBegin && Vector2.Distance(position, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _event.IsDragging = true;
            if (!ReferenceEquals(_pressed, _dragTarget))
            {
                Send(_pressed, Kind.Release);
                _pressed = null;
                _event.PressedObject = null;
                _clickAllowed = false;
            }
            Send(_dragTarget, Kind.DragBegin);
        }
        if (_dragging && delta != Vector2.Zero)
            Send(_dragTarget, Kind.Drag);
    }

    private void Release(UIHit hit)
    {
        var clickUnder = FindHandler(hit.Object, Kind.Click);
        var pressed = _pressed;
        Send(pressed, Kind.Release);
        if (pressed is not null && _clickAllowed && ReferenceEquals(clickUnder, pressed))
            Send(pressed, Kind.Click);
        if (_dragging)
            Send(_dragTarget, Kind.DragEnd);
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        _event.IsDragging = false;
        _event.PressedObject = null;
        _event.DragObject = null;
    }

    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler(t.Owner, kind))
                return t.Owner;
        return null;
    }

    private static bool HasHandler(SceneObject obj, Kind kind)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsActiveAndEnabled && Handles(c, kind))
                return true;
        }
        return false;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Enter => c is IPointerEnter,
        Kind.Exit => c is IPointerExit,
        Kind.Press => c is IPointerPress,
        Kind.Release => c is IPointerRelease,
        Kind.Click => c is IPointerClick,
        Kind.DragBegin => c is IDragBegin,
        Kind.Drag => c is IDrag,
        Kind.DragEnd => c is IDragEnd,
        _ => c is IDragBegin or IDrag or IDragEnd,
    };

    private void Send(SceneObject? target, Kind kind)
    {
        if (!target.IsLive())
            return;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (c)
                {
                    case IPointerEnter h when kind == Kind.Enter:
                        h.OnPointerEnter(_event);
                        break;
                    case IPointerExit h when kind == Kind.Exit:
                        h.OnPointerExit(_event);
                        break;
                    case IPointerPress h when kind == Kind.Press:
                        h.OnPointerPress(_event);
                        break;
                    case IPointerRelease h when kind == Kind.Release:
                        h.OnPointerRelease(_event);
                        break;
                    case IPointerClick h when kind == Kind.Click:
                        h.OnPointerClick(_event);
                        break;
                    case IDragBegin h when kind == Kind.DragBegin:
                        h.OnDragBegin(_event);
                        break;
                    case IDrag h when kind == Kind.Drag:
                        h.OnDrag(_event);
                        break;
                    case IDragEnd h when kind == Kind.DragEnd:
                        h.OnDragEnd(_event);
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
