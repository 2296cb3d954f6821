namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer moved during a drag that began on this object.</summary>
public interface IDrag
{
    void OnDrag(PointerEvent e);
}
