namespace Engine.UI;

/// <summary>
/// Passes the pointer events its object receives on to listeners, for code that would rather subscribe than
/// implement the handler interfaces (a drawing area listening to enter, exit, press and release). It does not
/// take drags, so a drag still reaches a scroll view above it.
/// </summary>
public sealed class UIPointerEvents : Component, IPointerEnter, IPointerExit, IPointerPress, IPointerRelease, IPointerClick
{
    public UIEvent<PointerEvent> Enter { get; } = new();

    public UIEvent<PointerEvent> Exit { get; } = new();

    public UIEvent<PointerEvent> Press { get; } = new();

    /// <summary>The release of a press that began here, wherever the pointer is.</summary>
    public UIEvent<PointerEvent> Release { get; } = new();

    public UIEvent<PointerEvent> Click { get; } = new();

    public void OnPointerEnter(PointerEvent e) => Enter.Invoke(e);

    public void OnPointerExit(PointerEvent e) => Exit.Invoke(e);

    public void OnPointerPress(PointerEvent e) => Press.Invoke(e);

    public void OnPointerRelease(PointerEvent e) => Release.Invoke(e);

    public void OnPointerClick(PointerEvent e) => Click.Invoke(e);
}
