using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Hears hover, press, release and click, but not dragging, like a drawing area or a button.</summary>
public sealed class PressOnlyRecorder : ScriptComponent, IPointerEnter, IPointerExit, IPointerPress, IPointerRelease, IPointerClick
{
    public List<string> Journal { get; set; } = new();

    /// <summary>Frame in which the last press arrived.</summary>
    public int PressFrame { get; private set; } = -1;

    /// <summary>Frame in which this script's frame callback first saw a press already delivered.</summary>
    public int SeenInFrame { get; private set; } = -1;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public void OnPointerEnter(PointerEvent e) => Note("enter");

    public void OnPointerExit(PointerEvent e) => Note("exit");

    public void OnPointerPress(PointerEvent e)
    {
        PressFrame = Clock.FrameCount;
        Note("press");
    }

    public void OnPointerRelease(PointerEvent e) => Note("release");

    public void OnPointerClick(PointerEvent e) => Note("click");

    protected internal override void OnFrame()
    {
        if (PressFrame >= 0 && SeenInFrame < 0)
            SeenInFrame = Clock.FrameCount;
    }
}
