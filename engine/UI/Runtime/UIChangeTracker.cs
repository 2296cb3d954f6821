namespace Engine.UI;

/// <summary>
/// Counts changes that can alter a UI layout pass: placements, activation, components, parenting and sibling
/// order of objects the last pass visited, and settings of rectangles, canvases, scalers and canvas groups.
/// The UI system lays out again only when the count moved (or the window size changed) since its last pass.
/// </summary>
internal static class UIChangeTracker
{
    private static readonly List<SceneObject> s_moved = new();
    private static long s_changes;

    /// <summary>Changes noted so far.</summary>
    public static long Changes => s_changes;

    /// <summary>Visited objects moved, turned, scaled or resized since the last pass, each once.</summary>
    public static List<SceneObject> Moved => s_moved;

    /// <summary>Notes one change.</summary>
    public static void Mark() => s_changes++;

    /// <summary>
    /// Notes that <paramref name="obj"/> moved or was resized: only its subtree needs laying out again. An object
    /// no pass visited counts as a change of its own.
    /// </summary>
    public static void MarkMoved(SceneObject obj)
    {
        if (obj.UINode is not { System: not null } node)
        {
            s_changes++;
            return;
        }
        if (node.Queued)
            return;
        node.Queued = true;
        s_moved.Add(obj);
    }

    /// <summary>Empties the list of moved objects; a full pass lays everything out anyway.</summary>
    public static void ForgetMoved()
    {
        for (var i = 0; i < s_moved.Count; i++)
            s_moved[i].UINode!.Queued = false;
        s_moved.Clear();
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>, noting a change when it differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        s_changes++;
    }

    /// <summary>Notes a change of <paramref name="obj"/> if a layout pass visited it or its parent.</summary>
    public static void MarkIfWatched(SceneObject obj)
    {
        if (obj.UIWatched || obj.Transform.Parent?.Owner.UIWatched == true)
            s_changes++;
    }
}
