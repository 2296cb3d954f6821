using Engine;

namespace OxBasic.Common;

/// <summary>
/// Base of a component singleton, one per engine host, that adopts an active T already in a loaded scene (without running
/// <see cref="Init"/>), or else makes a scene object named after T, adds a T and runs <see cref="Init"/>.
/// Main thread only.
/// </summary>
public abstract class MonoSingletion<T> : ScriptComponent where T : MonoSingletion<T>, new()
{
    private static readonly HostLocal<T> s_instance = new();

    /// <summary>The current instance of the running host, if any.</summary>
    protected static T? m_instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    protected MonoSingletion()
    {
    }

    /// <summary>The single T: the live one, else an adopted one from the scene, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance != null)
                return m_instance;
            var found = EngineHost.Current.Scenes.FindFirst<T>();
            if (found != null)
            {
                m_instance = found;
                return found;
            }
            var created = new SceneObject(typeof(T).Name).AddComponent<T>();
            m_instance = created;
            created.Init();
            return created;
        }
    }

    /// <summary>Runs once for each instance this base makes; not for an adopted one.</summary>
    public virtual void Init()
    {
    }
}
