namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer that pressed this object is released, wherever it is then.</summary>
public interface IPointerRelease
{
    void OnPointerRelease(PointerEvent e);
}
