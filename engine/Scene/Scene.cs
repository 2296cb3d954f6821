namespace Engine;

/// <summary>A named set of top-level scene objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Appends a top-level object; callers add an object only after it left any root list.</summary>
    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Destroys every object of the scene at once.</summary>
    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
                _roots[i].DestroyNow();
        }
        _roots.Clear();
    }

    public override string ToString() => Name;
}
