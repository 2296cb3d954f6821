using System.Numerics;

namespace Engine.UI;

/// <summary>What the pointer does, handed to every pointer and drag handler. One instance is reused: read it during the call.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels (origin lower-left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press happened.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>The object that received the current press (its press handler, or its click handler); null when none or after a drag took over.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>What was under the pointer when it was pressed; its canvas tells which camera saw the press.</summary>
    public UIHit PressHit { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public UIHit CurrentHit { get; internal set; }

    /// <summary>The object receiving drag events during the current press, or null.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>True from the begin-drag event until the release (the release's click included).</summary>
    public bool IsDragging { get; internal set; }
}
