/*
 * Walks only the root objects of the active scene and gathers the matches in root order, so a test
 * can count duplicates; nested objects are not searched.
 */
using Engine;

namespace Framework.Tests.Common;

internal static class SceneQuery
{
    /// <summary>Live top-level objects of the active scene named <paramref name="name"/>.</summary>
    public static List<SceneObject> Roots(string name)
    {
        var scene = EngineHost.Current.Scenes.ActiveScene;
        var found = new List<SceneObject>();
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root != null && root.Name == name)
                found.Add(root);
        }
        return found;
    }
}
