namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer that dragged this object is released.</summary>
public interface IDragEnd
{
    void OnDragEnd(PointerEvent e);
}
