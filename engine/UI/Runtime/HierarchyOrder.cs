/*
 * Lifts the deeper transform to the other's depth, then climbs both until they share a parent,
 * where sibling index decides; an ancestor sorts before its descendants.
 */
namespace Engine.UI;

/// <summary>Compares two transforms by where they come in a depth-first walk of the scenes (active scene first).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
            // Climbing from a has reached b, so b is an ancestor and a comes later.
            if (ReferenceEquals(x, y))
                return 1;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
            if (ReferenceEquals(x, y))
                return -1;
        }
        // Equal depths make both climbs run out of parents together, so this stops at siblings or
        // at two roots.
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        // Sibling indices of roots are compared only when their scene ranks tie.
        if (x.Parent is null)
        {
            var sceneX = SceneRank(x.Owner.Scene);
            var sceneY = SceneRank(y.Owner.Scene);
            if (sceneX != sceneY)
                return sceneX.CompareTo(sceneY);
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    /// <summary>
    /// Lower ranks sort first, so roots without a scene come last.
    /// </summary>
    private static int SceneRank(Scene? scene) =>
        scene is null ? 2 : ReferenceEquals(scene, EngineHost.Current.Scenes.ActiveScene) ? 0 : 1;
}
