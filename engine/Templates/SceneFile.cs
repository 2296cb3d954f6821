using Engine.Assets;

namespace Engine.Templates;

/// <summary>
/// A loaded scene file (".scene"): the scene's name and the prototypes of its top-level objects, read like
/// templates (each object's "ref" paths start at that object).
/// </summary>
public sealed class SceneFile : Asset
{
    private readonly List<SceneObject> _objects;

    internal SceneFile(string sceneName, List<SceneObject> objects)
    {
        SceneName = sceneName;
        _objects = objects;
    }

    public string SceneName { get; }

    /// <summary>Prototypes of the top-level objects, in file order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Instantiates every object at the top of the active scene, in file order.</summary>
    public void Build()
    {
        if (IsDestroyed)
            return;
        foreach (var prototype in _objects)
            SceneObject.Instantiate(prototype);
    }

    private protected override void OnFreed()
    {
        foreach (var prototype in _objects)
            prototype.DestroyNow();
    }
}
