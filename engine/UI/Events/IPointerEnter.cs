namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer comes over this object or one of its children.</summary>
public interface IPointerEnter
{
    void OnPointerEnter(PointerEvent e);
}
