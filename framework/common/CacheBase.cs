using Engine;

namespace OxBasic.Common;

/// <summary>
/// One entry of a <see cref="CacheCenter"/>: loads one thing under a key. The base loads nothing and is done at once.
/// </summary>
public class CacheBase
{
    private string? _error;
    private string _key;
    private EngineObject? _asset;
    private Type _type;

    /// <summary>An entry for <paramref name="key"/> that loads as the engine's base object type.</summary>
    public CacheBase(string key) : this(key, typeof(EngineObject))
    {
    }

    /// <summary>An entry for <paramref name="key"/> that loads as <paramref name="type"/>.</summary>
    public CacheBase(string key, Type type)
    {
        _key = key;
        _type = type;
    }

    /// <summary>Null while all is well; a message once loading has failed.</summary>
    public virtual string? Error
    {
        get => _error;
        protected set => _error = value;
    }

    /// <summary>The key the finished entry is stored under.</summary>
    public string Key
    {
        get => _key;
        private set => _key = value;
    }

    /// <summary>The loaded object, or null.</summary>
    public EngineObject? asset
    {
        get => _asset;
        protected set => _asset = value;
    }

    /// <summary>The type to load as.</summary>
    public Type Type
    {
        get => _type;
        private set => _type = value;
    }

    /// <summary>True once loading has finished; polled once per update of the centre while this entry is current.</summary>
    public virtual bool IsDone => true;

    /// <summary>Starts loading.</summary>
    public virtual void OnLoad()
    {
    }

    /// <summary>Gives back what was loaded.</summary>
    public virtual void OnUnload()
    {
    }
}
