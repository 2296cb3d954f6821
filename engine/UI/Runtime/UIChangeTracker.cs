namespace Engine.UI;

/// <summary>The running host's <see cref="UIChanges"/>: changes that can alter a UI layout pass.</summary>
internal static class UIChangeTracker
{
    private static UIChanges C => EngineState.Of.UIChanges;

    /// <summary>Changes noted so far.</summary>
    public static long Changes => C.Changes;

    /// <summary>Visited objects moved, turned, scaled or resized since the last pass, each once.</summary>
    public static List<SceneObject> Moved => C.Moved;

    /// <summary>Notes one change.</summary>
    public static void Mark() => C.Mark();

    /// <summary>Notes that <paramref name="obj"/> moved or was resized: only its subtree needs laying out again.</summary>
    public static void MarkMoved(SceneObject obj) => obj.HostState.UIChanges.MarkMoved(obj);

    /// <summary>Empties the list of moved objects; a full pass lays everything out anyway.</summary>
    public static void ForgetMoved() => C.ForgetMoved();

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>, noting a change when it differs.</summary>
    public static void Set<T>(ref T field, T value) => C.Set(ref field, value);

    /// <summary>Notes a change of <paramref name="obj"/> if a layout pass visited it or its parent.</summary>
    public static void MarkIfWatched(SceneObject obj) => obj.HostState.UIChanges.MarkIfWatched(obj);
}
