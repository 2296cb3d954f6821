namespace Engine;

/// <summary>
/// The loaded scene and the scene of objects kept across loads. Finds objects by name and components
/// by type across both.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _searchOrder = new(2);
    private Action<Scene>? _pendingBuild;
    private string? _pendingName;

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled");
        KeptScene = new Scene("Kept");
        _searchOrder.Add(ActiveScene);
        _searchOrder.Add(KeptScene);
    }

    /// <summary>The loaded scene; new objects join it.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>
    /// Replaces the loaded scene at the end of this frame: every object not kept is destroyed, then
    /// <paramref name="build"/> fills the new scene.
    /// </summary>
    public void Load(string name, Action<Scene>? build = null)
    {
        _pendingName = name;
        _pendingBuild = build;
    }

    /// <summary>Replaces the loaded scene at once.</summary>
    public void LoadNow(string name, Action<Scene>? build = null)
    {
        ActiveScene.DestroyAll();
        ActiveScene = new Scene(name);
        _searchOrder[0] = ActiveScene;
        build?.Invoke(ActiveScene);
    }

    /// <summary>First active object named <paramref name="name"/>, searched depth first, roots in order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in _searchOrder)
        {
            for (var i = 0; i < scene.RootCount; i++)
            {
                var found = FindIn(scene.GetRoot(i), name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>First loaded, active and enabled component of type T.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in _searchOrder)
        {
            for (var i = 0; i < scene.RootCount; i++)
            {
                var found = FindFirstIn<T>(scene.GetRoot(i));
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingName is null)
            return;
        var name = _pendingName;
        var build = _pendingBuild;
        _pendingName = null;
        _pendingBuild = null;
        LoadNow(name, build);
    }

    internal void DestroyEverything()
    {
        ActiveScene.DestroyAll();
        KeptScene.DestroyAll();
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        if (obj.Name == name)
            return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).Owner, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static T? FindFirstIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T match && c.IsActiveAndEnabled)
                return match;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindFirstIn<T>(obj.Transform.GetChild(i).Owner);
            if (found is not null)
                return found;
        }
        return null;
    }
}
