using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Engine;

/// <summary>
/// A named object in the scene with a transform, a tag, a layer, an active flag and components.
/// New objects join the active scene at the top level. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>Tag of an object that was given none.</summary>
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;
    private CancellationTokenSource? _lifetime;
    private List<Action>? _onDestroyed;

    /// <summary>Makes a new active object at the top of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, EngineHost.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Makes an object in <paramref name="scene"/>; a null scene makes a detached prototype.</summary>
    internal SceneObject(string name, Scene? scene) : this(name, scene, scene is null)
    {
        scene?.AddRoot(this);
    }

    private SceneObject(string name, Scene? scene, bool prototype)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        IsPrototype = prototype;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Layer index, 0 to 31; <see cref="Layers"/> names them.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for a detached prototype.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for a detached prototype: never in the scene, never called back.</summary>
    public bool IsPrototype { get; }

    public override bool IsDestroyed => _destroyed;

    /// <summary>True once destruction was requested, before it happens at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Cancelled when this object is destroyed; made on first request, so objects that never ask pay nothing.</summary>
    internal CancellationToken DestroyToken =>
        _destroyed ? Reactive.DestroySignal.Ended : (_lifetime ??= new CancellationTokenSource()).Token;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsPrototype || _destroyed)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._activeSelf)
                    return false;
            return true;
        }
    }

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? -1;

    /// <summary>
    /// What the last UI layout pass that visited the object knew of it; null if none did. Objects below a hidden
    /// one get an empty record ahead of their first visit, so that showing them later makes none.
    /// </summary>
    internal UI.UINode? UINode { get; set; }

    /// <summary>True once a UI layout pass visited the object; its changes then count as UI changes.</summary>
    internal bool UIWatched => UINode is { System: not null };

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        UI.UIChangeTracker.MarkIfWatched(this);
        ActivationChanged(was);
    }

    /// <summary>Keeps this top-level object when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (IsPrototype)
            return;
        if (Transform.Parent is not null)
            Transform.SetParent(null);
        Scene?.RemoveRoot(this);
        Scene = EngineHost.Current.Scenes.KeptScene;
        Scene.AddRoot(this);
        PropagateScene();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"'{type.FullName}' has no parameterless constructor.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T found && !_components[i].IsDestroyed)
                return found;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T found && !_components[i].IsDestroyed)
                results.Add(found);
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Owner;
            if (!includeInactive && !child.ActiveSelf)
                continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed || obj.IsDestroying)
            return;
        if (obj.IsPrototype)
        {
            obj.DestroyNow();
            return;
        }
        obj.IsDestroying = true;
        EngineHost.Current.Loop.QueueDestroy(obj);
    }

    /// <summary>Destroys <paramref name="component"/> at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsDestroying)
            return;
        component.IsDestroying = true;
        EngineHost.Current.Loop.QueueDestroy(component);
    }

    /// <summary>
    /// Copies <paramref name="original"/> (a live object or a template's prototype) with its whole subtree and
    /// components; references inside the copied tree point at the copy. The copy goes under
    /// <paramref name="parent"/> keeping its local placement, or to the top of the active scene, and is
    /// activated as a new object would be. Null, with an error logged, when the original is gone.
    /// </summary>
    public static SceneObject? Instantiate(SceneObject original, Transform? parent = null) =>
        Templates.ObjectCloner.Instantiate(original, parent);

    public override string ToString() => Name;

    /// <summary>A live object outside any scene until it is parented or placed at the top; used by copies.</summary>
    internal static SceneObject CreateUnplaced(string name) => new(name, null, false);

    /// <summary>Places an unplaced object at the top of the active scene, with its subtree.</summary>
    internal void PlaceAtTop()
    {
        EnterRoots();
        PropagateScene();
    }

    /// <summary>Runs <paramref name="action"/> once when this object is destroyed (at once if it already is).</summary>
    internal void WhenDestroyed(Action action)
    {
        if (_destroyed)
            action();
        else
            (_onDestroyed ??= new List<Action>()).Add(action);
    }

    internal Component Attach(Component component)
    {
        component.Bind(this);
        _components.Add(component);
        if (ActiveInHierarchy)
            component.Activate();
        return component;
    }

    /// <summary>Adds a component to a prototype without any callback; used when building templates.</summary>
    internal void AttachSilently(Component component)
    {
        component.Bind(this);
        _components.Add(component);
    }

    /// <summary>Runs the activation callbacks of a tree that was built silently.</summary>
    /// <param name="source">What the tree was made from (a template's path), named when a component fails to start.</param>
    internal void ActivateAfterBuild(string source)
    {
        if (ActiveInHierarchy)
            ActivateTree(source);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Runs activation callbacks after the active-in-hierarchy state may have changed.</summary>
    internal void ActivationChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
            return;
        if (now)
            ActivateTree();
        else
            DeactivateTree();
    }

    private void ActivateTree(string? source = null)
    {
        // Components may deactivate the object from their callbacks; stop as soon as that happens. One component
        // that throws is reported and the others still start, so the rest of the tree is not left inactive.
        for (var i = 0; i < _components.Count && ActiveInHierarchy; i++)
        {
            var component = _components[i];
            try
            {
                component.Activate();
            }
            catch (Exception e)
            {
                EngineLog.Write($"{source ?? Name}: starting {component.GetType().Name} on '{Name}' failed ({e.GetType().Name}: {e.Message})", LogSeverity.Exception);
            }
        }
        for (var i = 0; i < Transform.ChildCount && ActiveInHierarchy; i++)
        {
            var child = Transform.GetChild(i).Owner;
            if (child._activeSelf)
                child.ActivateTree(source);
        }
    }

    private void DeactivateTree()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].Deactivate();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Owner;
            if (child._activeSelf)
                child.DeactivateTree();
        }
    }

    /// <summary>Destroys this object and its subtree now: disable and destroy callbacks, then gone.</summary>
    internal void DestroyNow()
    {
        if (_destroyed)
            return;
        if (ActiveInHierarchy)
            DeactivateTree();
        DestroyTree();
        if (Transform.Parent is null)
            Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    private void DestroyTree()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).Owner.DestroyTree();
        for (var i = 0; i < _components.Count; i++)
            _components[i].DestroyCallbacks();
        _components.Clear();
        _destroyed = true;
        Reactive.DestroySignal.Raise(ref _lifetime);
        if (_onDestroyed is null)
            return;
        var actions = _onDestroyed;
        _onDestroyed = null;
        foreach (var action in actions)
            action();
    }

    internal void LeaveRoots() => Scene?.RemoveRoot(this);

    internal void EnterRoots()
    {
        Scene ??= IsPrototype ? null : EngineHost.Current.Scenes.ActiveScene;
        Scene?.AddRoot(this);
    }

    internal void MoveRoot(int index) => Scene?.MoveRoot(this, index);

    internal void PropagateScene()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Owner;
            child.Scene = Scene;
            child.PropagateScene();
        }
    }
}
