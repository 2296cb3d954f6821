namespace Engine.UI;

/// <summary>
/// One host's count of changes that can alter a UI layout pass: placements, activation, components, parenting and sibling
/// order of objects the last pass visited, and settings of rectangles, canvases, scalers and canvas groups.
/// The UI system lays out again only when the count moved (or the window size changed) since its last pass.
/// </summary>
internal sealed class UIChanges
{
    private readonly List<SceneObject> _moved = new();
    private long _changes;

    /// <summary>Changes noted so far.</summary>
    public long Changes => _changes;

    /// <summary>Visited objects moved, turned, scaled or resized since the last pass, each once.</summary>
    public List<SceneObject> Moved => _moved;

    /// <summary>Notes one change.</summary>
    public void Mark() => _changes++;

    /// <summary>
    /// Notes that <paramref name="obj"/> moved or was resized: only its subtree needs laying out again. An object
    /// no pass visited counts as a change of its own.
    /// </summary>
    public void MarkMoved(SceneObject obj)
    {
        if (obj.UINode is not { System: not null } node)
        {
            _changes++;
            return;
        }
        if (node.Queued)
            return;
        node.Queued = true;
        _moved.Add(obj);
    }

    /// <summary>Empties the list of moved objects; a full pass lays everything out anyway.</summary>
    public void ForgetMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
            _moved[i].UINode!.Queued = false;
        _moved.Clear();
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>, noting a change when it differs.</summary>
    public void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _changes++;
    }

    /// <summary>Notes a change of <paramref name="obj"/> if a layout pass visited it or its parent.</summary>
    public void MarkIfWatched(SceneObject obj)
    {
        if (obj.UIWatched || obj.Transform.Parent?.Owner.UIWatched == true)
            _changes++;
    }
}
