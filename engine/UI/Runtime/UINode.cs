namespace Engine.UI;

/// <summary>
/// What the last layout pass knew of one visited object: what it inherited, its parent's rectangle and where its
/// subtree's graphics sit in the drawing order, so that a subtree that only moved can be laid out again alone.
/// </summary>
internal sealed class UINode
{
    /// <summary>The UI system whose pass visited the object.</summary>
    public UISystem? System;

    /// <summary>The full pass that visited it.</summary>
    public int Pass;

    public UIVisitState State;

    public Rect ParentRect;

    public bool IsRoot;

    /// <summary>The layer holding the subtree's graphics, from <see cref="Start"/> to <see cref="End"/> (exclusive).</summary>
    public UILayer? Layer;

    public int Start;

    public int End;

    /// <summary>A canvas of its own sorting lies in the subtree: its graphics are not in one run.</summary>
    public bool Splits;

    /// <summary>Waiting in the tracker's list of moved objects.</summary>
    public bool Queued;

    /// <summary>Stamp of the partial pass that took it as moved.</summary>
    public int Mark;

    /// <summary>Graphics on the object and below it, counted when a pass first found it hidden.</summary>
    public int HiddenGraphics;
}
