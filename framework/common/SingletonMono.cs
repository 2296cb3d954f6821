using Engine;

/// <summary>
/// Base of a component singleton, one per engine host, made on first use: <see cref="instance"/> makes a scene object named after T,
/// adds a T and runs <see cref="Init"/>. Nothing already in a scene is adopted, and the object is not kept
/// across scene loads, so the next use after its destruction makes a fresh one. Main thread only.
/// </summary>
public abstract class SingletonMono<T> : ScriptComponent where T : SingletonMono<T>, new()
{
    private static readonly HostLocal<T> s_instance = new();

    private static T? _instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>The single T, made (and initialised) when there is no live one.</summary>
    public static T instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            var created = new SceneObject(typeof(T).Name).AddComponent<T>();
            _instance = created;
            created.Init();
            return created;
        }
    }

    /// <summary>Runs once for each instance this base makes; subclasses load their data here.</summary>
    protected virtual void Init()
    {
    }
}
