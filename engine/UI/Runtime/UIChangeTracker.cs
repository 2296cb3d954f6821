namespace Engine.UI;

/// <summary>
/// Counts changes that can alter a UI layout pass: placements, activation, components, parenting and sibling
/// order of objects the last pass visited, and settings of rectangles, canvases, scalers and canvas groups.
/// The UI system lays out again only when the count moved (or the window size changed) since its last pass.
/// </summary>
internal static class UIChangeTracker
{
    private static long s_changes;

    /// <summary>Changes noted so far.</summary>
    public static long Changes => s_changes;

    /// <summary>Notes one change.</summary>
    public static void Mark() => s_changes++;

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
