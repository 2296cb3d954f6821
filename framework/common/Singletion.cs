using Engine;

namespace OxBasic.Common;

/// <summary>
/// Base of a plain-object singleton, made by T's parameterless constructor on first use: one per engine host,
/// dropped when the host is disposed. Main thread only.
/// </summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    private static readonly HostLocal<T> s_instance = new();

    /// <summary>The current instance of the running host, if any.</summary>
    protected static T? m_instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    protected Singletion()
    {
    }

    /// <summary>The single T of the running host, made and initialised on first use.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is not null)
                return m_instance;
            var created = new T();
            m_instance = created;
            created.Init();
            return created;
        }
    }

    /// <summary>Runs once, right after the instance is made.</summary>
    protected virtual void Init()
    {
    }
}
