namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when a press on this object moved farther than the drag threshold.</summary>
public interface IDragBegin
{
    void OnDragBegin(PointerEvent e);
}
