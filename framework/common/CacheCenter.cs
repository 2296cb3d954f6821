namespace OxBasic.Common;

/// <summary>
/// A sequential preloader: queued entries are loaded one after another, one step per <see cref="OnUpdate"/>,
/// and finished entries are held by key until <see cref="Clear"/>. Main thread only.
/// </summary>
public class CacheCenter
{
    private Action? _onDownOver;
    private Action<CacheBase>? _onCacheDownOver;
    private readonly Dictionary<string, CacheBase> _cacheDic = new(StringComparer.Ordinal);
    private readonly List<CacheBase> _readCache = new(30);
    private int readIndex;
    private CacheBase? curcache;
    private bool haveData;

    /// <summary>Every queued entry has finished.</summary>
    public event Action? OnDownOver
    {
        add => _onDownOver += value;
        remove => _onDownOver -= value;
    }

    /// <summary>One entry has finished (also when it failed).</summary>
    public event Action<CacheBase>? OnCacheDownOver
    {
        add => _onCacheDownOver += value;
        remove => _onCacheDownOver -= value;
    }

    /// <summary>True once loading has been started, until the next <see cref="Clear"/>.</summary>
    public bool HaveData => haveData;

    /// <summary>Queues an entry behind the others; a null entry is ignored.</summary>
    public void AddReadyCache(CacheBase cache)
    {
        if (cache is not null)
            _readCache.Add(cache);
    }

    /// <summary>The finished entry under <paramref name="key"/>, or null.</summary>
    public CacheBase? Get(string key) => key is not null && _cacheDic.TryGetValue(key, out var cache) ? cache : null;

    /// <summary>Starts the first queued entry; only logs when loading was started already and not cleared since.</summary>
    public void StartDown()
    {
        if (haveData)
        {
            XDebug.LogError("CacheCenter Have Data", LogHelper.SYS);
            return;
        }
        GoNext();
        // Set afterwards, so that listeners called by an empty queue still see no data.
        haveData = true;
    }

    /// <summary>One loading step: completes the current entry if it is done and starts the next. Call once per frame.</summary>
    public void OnUpdate()
    {
        var cache = curcache;
        if (cache is null || !cache.IsDone)
            return;
        if (_cacheDic.ContainsKey(cache.Key))
            XDebug.LogError("CacheCenter Have Data:" + cache.Key, LogHelper.SYS);
        if (!string.IsNullOrEmpty(cache.Error))
            XDebug.LogError(cache.Error + ":" + cache.Key, LogHelper.SYS);
        _cacheDic[cache.Key] = cache;
        _onCacheDownOver?.Invoke(cache);
        GoNext();
    }

    /// <summary>
    /// Unloads every queued entry that has no error, forgets all entries and the one being loaded, and calls
    /// <paramref name="over"/> before returning. The centre can then be filled and started again.
    /// </summary>
    public void Clear(Action? over)
    {
        foreach (var cache in _readCache)
        {
            if (string.IsNullOrEmpty(cache.Error))
                cache.OnUnload();
        }
        _readCache.Clear();
        _cacheDic.Clear();
        readIndex = 0;
        haveData = false;
        // The entry being loaded was unloaded above; left current, it would be stored and announced later.
        curcache = null;
        over?.Invoke();
    }

    private void GoNext()
    {
        if (readIndex == _readCache.Count)
        {
            _onDownOver?.Invoke();
            curcache = null;
            return;
        }
        curcache = _readCache[readIndex];
        curcache.OnLoad();
        readIndex++;
    }
}
