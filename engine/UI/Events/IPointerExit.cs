namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer leaves this object and its children.</summary>
public interface IPointerExit
{
    void OnPointerExit(PointerEvent e);
}
