namespace Engine.UI;

/// <summary>Passes the drag events its object receives on to listeners; having one makes the object take drags.</summary>
public sealed class UIDragEvents : Component, IDragBegin, IDrag, IDragEnd
{
    public UIEvent<PointerEvent> Begin { get; } = new();

    public UIEvent<PointerEvent> Drag { get; } = new();

    public UIEvent<PointerEvent> End { get; } = new();

    public void OnDragBegin(PointerEvent e) => Begin.Invoke(e);

    public void OnDrag(PointerEvent e) => Drag.Invoke(e);

    public void OnDragEnd(PointerEvent e) => End.Invoke(e);
}
