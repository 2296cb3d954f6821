namespace OxBasic.Common;

/// <summary>
/// A first-in-first-out pool of idle values with an optional creator and destroyer. Values handed out belong to
/// the caller until given back with <see cref="Add"/>; surplus values beyond the limit go to the destroyer.
/// Main thread only.
/// </summary>
public class ObjectPool<TValue>
{
    /// <summary>Makes one value and passes it to <paramref name="callback"/>, at once or later.</summary>
    public delegate void CreatObjectFun(Action<TValue?> callback);

    /// <summary>Disposes of one value.</summary>
    public delegate void DestroyObjectFun(TValue value);

    private int maxLimit = int.MaxValue;
    private readonly Queue<TValue> pool = new();
    /// <summary>Makes a value when none is idle; may be null.</summary>
    public CreatObjectFun? creatFun;

    /// <summary>Disposes of surplus and cleared values; may be null.</summary>
    public DestroyObjectFun? destroyFun;

    /// <summary>An empty pool with no limit; either callback may be null.</summary>
    public ObjectPool(CreatObjectFun? creatFun = null, DestroyObjectFun? destroyFun = null)
    {
        this.creatFun = creatFun;
        this.destroyFun = destroyFun;
    }

    /// <summary>Sets the most idle values kept; values already queued beyond it stay.</summary>
    public void SetMaxLimit(int limit) => maxLimit = limit;

    /// <summary>
    /// The oldest idle value, else one made by the creator if it delivers before returning; otherwise the
    /// default value (a value delivered later is lost).
    /// </summary>
    public TValue? Get() => pool.Count > 0 ? pool.Dequeue() : Create();

    /// <summary>Passes the oldest idle value to <paramref name="callback"/> at once, else a new one whenever the creator delivers it.</summary>
    public void GetAsync(Action<TValue?> callback)
    {
        if (pool.Count > 0)
            callback(pool.Dequeue());
        else
            CreateAsync(callback);
    }

    /// <summary>Queues <paramref name="value"/> while below the limit; otherwise hands it to the destroyer, or drops it.</summary>
    public void Add(TValue value)
    {
        if (pool.Count < maxLimit)
            pool.Enqueue(value);
        else
            destroyFun?.Invoke(value);
    }

    /// <summary>Hands every idle value, oldest first, to the destroyer (if any) and empties the pool.</summary>
    public void Clear()
    {
        if (destroyFun is not null)
        {
            // Dequeue as we go, so that a destroyer that throws leaves only the values it has not seen.
            for (var n = pool.Count; n > 0; n--)
                destroyFun(pool.Dequeue());
        }
        pool.Clear();
    }

    private TValue? Create()
    {
        if (creatFun is null)
            return default;
        TValue? holder = default;
        creatFun(value => holder = value);
        return holder;
    }

    private void CreateAsync(Action<TValue?> callback)
    {
        if (creatFun is not null)
            creatFun(callback);
        else
            callback(default);
    }
}
