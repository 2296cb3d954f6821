using Engine.Logging;

namespace OxBasic.Common;

/// <summary>
/// A large phase of the application (a menu, a level, a shop) with its own asset cache; leaving it clears the cache.
/// A derived block makes and fills <see cref="cc"/>.
/// </summary>
public class LogicBlockBase : StateBase<string>
{
    /// <summary>The block's asset cache, or null.</summary>
    protected CacheCenter? cc;

    /// <summary>True while the block's cache is being cleared after the block ended.</summary>
    public bool clearing;

    public LogicBlockBase(string id) : base(id)
    {
    }

    /// <summary>The block has a cache and the cache has data.</summary>
    public bool HaveCache => cc is not null && cc.HaveData;

    /// <summary>
    /// The finished cache entry under <paramref name="key"/> as <typeparamref name="T"/>; null when there is no cache or
    /// no such entry. An entry of another type is the caller's error: it is logged and null is answered.
    /// </summary>
    public T? GetRes<T>(string key) where T : CacheBase
    {
        var entry = cc?.Get(key);
        if (entry is null)
            return null;
        if (entry is T wanted)
            return wanted;
        EngineLog.Error($"LogicBlock {Id}: cache entry '{key}' is a {entry.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The block's own update, then its cache's.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        cc?.OnUpdate();
    }

    /// <summary>Starts clearing the block's cache; <see cref="clearing"/> stays true until the cache reports it is done.</summary>
    public override void OnEnd()
    {
        base.OnEnd();
        if (cc is null)
            return;
        clearing = true;
        cc.Clear(() => clearing = false);
    }
}
