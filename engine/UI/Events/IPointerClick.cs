namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer is pressed and released over this object.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent e);
}
