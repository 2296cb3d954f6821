namespace Engine.UI;

/// <summary>Implemented by a component that wants to hear when the pointer is pressed over this object (the first one up the hierarchy that handles presses).</summary>
public interface IPointerPress
{
    void OnPointerPress(PointerEvent e);
}
