namespace OxBasic.Common;

/// <summary>Base of a plain-object singleton, made by T's parameterless constructor on first use. Main thread only.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    /// <summary>The current instance, if any.</summary>
    protected static T? m_instance;

    protected Singletion()
    {
    }

    /// <summary>The single T, made and initialised on first use; it lives until the program ends.</summary>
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
