using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer and drag event it receives into a shared journal as "object.event".</summary>
public sealed class PointerRecorder : ScriptComponent, IPointerEnter, IPointerExit, IPointerPress, IPointerRelease, IPointerClick,
    IDragBegin, IDrag, IDragEnd
{
    public List<string> Journal { get; set; } = new();

    /// <summary>Whether the last click came during a drag.</summary>
    public bool ClickWhileDragging { get; private set; }

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public void OnPointerEnter(PointerEvent e) => Note("enter");

    public void OnPointerExit(PointerEvent e) => Note("exit");

    public void OnPointerPress(PointerEvent e) => Note("press");

    public void OnPointerRelease(PointerEvent e) => Note("release");

    public void OnPointerClick(PointerEvent e)
    {
        ClickWhileDragging = e.IsDragging;
        Note("click");
    }

    public void OnDragBegin(PointerEvent e) => Note("begin");

    public void OnDrag(PointerEvent e) => Note("drag");

    public void OnDragEnd(PointerEvent e) => Note("end");
}
