namespace OxBasic.Common;

/// <summary>
/// One <see cref="ObjectPool{TValue}"/> per key, made on first need, sharing the manager's creator and destroyer
/// (read when they run, so replacing them affects existing pools). Main thread only.
/// </summary>
public class PoolManager<TKey, TValue> where TKey : notnull
{
    /// <summary>Makes one value for <paramref name="key"/> and passes it to <paramref name="callback"/>, at once or later.</summary>
    public delegate void CreatObjectFun(TKey key, Action<TValue?> callback);

    /// <summary>Disposes of one value of <paramref name="key"/>.</summary>
    public delegate void DestroyObjectFun(TKey key, TValue value);

    private int maxLimit = int.MaxValue;
    private readonly Dictionary<TKey, ObjectPool<TValue>> pools = new();
    /// <summary>Makes a value when none is idle; may be null.</summary>
    public CreatObjectFun? creatFun;

    /// <summary>Disposes of surplus and cleared values; may be null.</summary>
    public DestroyObjectFun? destroyFun;

    /// <summary>A manager with no pools and no limit; either callback may be null.</summary>
    public PoolManager(CreatObjectFun? creatFun = null, DestroyObjectFun? destroyFun = null)
    {
        this.creatFun = creatFun;
        this.destroyFun = destroyFun;
    }

    /// <summary>Sets the limit given to pools made from now on; existing pools keep theirs.</summary>
    public void SetMaxLimit(int limit) => maxLimit = limit;

    /// <summary>An idle or new value for <paramref name="key"/>; the default value when there is none and no creator.</summary>
    public TValue? Get(TKey key)
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null)
                return default;
            pool = AddPool(key);
        }
        return pool.Get();
    }

    /// <summary>Passes an idle or new value for <paramref name="key"/> to <paramref name="callback"/>; the default value at once when there is none and no creator.</summary>
    public void GetAsync(TKey key, Action<TValue?> callback)
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null)
            {
                callback(default);
                return;
            }
            pool = AddPool(key);
        }
        pool.GetAsync(callback);
    }

    /// <summary>Gives <paramref name="value"/> back to the pool of <paramref name="key"/>, making the pool if needed.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!pools.TryGetValue(key, out var pool))
            pool = AddPool(key);
        pool.Add(value);
    }

    /// <summary>Destroys the idle values of <paramref name="key"/> and drops its pool; nothing when it has none.</summary>
    public void Clear(TKey key)
    {
        if (!pools.TryGetValue(key, out var pool))
            return;
        pool.Clear();
        pools.Remove(key);
    }

    /// <summary>Destroys every idle value of every key and drops all pools.</summary>
    public void ClearAll()
    {
        foreach (var pool in pools.Values)
            pool.Clear();
        pools.Clear();
    }

    private ObjectPool<TValue> AddPool(TKey key)
    {
        var pool = new ObjectPool<TValue>();
        pool.SetMaxLimit(maxLimit);
        pools[key] = pool;
        pool.creatFun = callback =>
        {
            if (creatFun is not null)
                creatFun(key, callback);
            else
                callback(default);
        };
        pool.destroyFun = value => destroyFun?.Invoke(key, value);
        return pool;
    }
}
