using Engine;

namespace OxBasic.AD;

/// <summary>
/// Base of an ad object: one ad unit of one network, running the load and play state machine. A network
/// supplies the load and the show (<see cref="__LoadInner"/>, <see cref="__PlayInner"/>) and reports back through
/// <see cref="OnLoadOver"/>, <see cref="OnShow"/>, <see cref="OnShowFail"/> and <see cref="OnClose"/> on the main thread.
/// </summary>
public abstract partial class ADBase
{
    /// <summary>Real seconds after which a load that got no answer is given up.</summary>
    public const float LoadOutTime = 600.0f;

    /// <summary>Game seconds between a close and the load of the next ad.</summary>
    public const float ReloadDelay = 0.5f;

    /// <summary>Statistic: a load was started.</summary>
    public const int StatLoadStart = 0;

    /// <summary>Statistic: a load succeeded.</summary>
    public const int StatLoaded = 1;

    /// <summary>Statistic: a play was started.</summary>
    public const int StatPlayStart = 2;

    /// <summary>Statistic: a success result was sent.</summary>
    public const int StatSuccess = 3;

    /// <summary>This ad object's deferred calls; made by <see cref="__OnLoad"/>.</summary>
    public DalayDo dalaydo = new();

    /// <summary>Result report, bound by a rule.</summary>
    public Action<string?>? OnResult;

    /// <summary>Load report, bound by a rule.</summary>
    public Action<ADBase, string?>? OnLoadOverCall;

    /// <summary>The owning manager.</summary>
    public ADMgr m_mgr = null!;

    /// <summary>The asset entry; its ad unit id is this object's id.</summary>
    public ADConfig.ADStruct m_cfg = new();

    /// <summary>Load state.</summary>
    public LoadStateTypt loadstate = LoadStateTypt.NoFile;

    /// <summary>Play state.</summary>
    public PlayStateTypt playstate = PlayStateTypt.NoPlay;

    /// <summary>Real-time deadline of the load in progress.</summary>
    protected float loadTimer;

    private ADType _type;

    /// <summary>Asks the manager to unload and drop this object on its next update.</summary>
    public bool __clear;

    /// <summary>The kind.</summary>
    public ADType ADType => _type;

    /// <summary>The ad unit id.</summary>
    public string Id => m_cfg.adUnitId;

    /// <summary>An ad is loaded and ready to show.</summary>
    public bool CanPlay => loadstate == LoadStateTypt.LoadOver;

    /// <summary>An ad is on screen (or a banner is between refreshes).</summary>
    public bool IsPlaying => playstate == PlayStateTypt.Playing;

    /// <summary>Sets the kind.</summary>
    public void Init(ADType type) => _type = type;

    /// <summary>Called once by the manager right after creation: the deferred calls, the network's hook, the first load.</summary>
    public virtual void __OnLoad()
    {
        dalaydo = new DalayDo();
        __OnLoadBefore();
        Load();
    }

    /// <summary>A network's hook before the first load.</summary>
    protected virtual void __OnLoadBefore()
    {
    }

    /// <summary>Per-frame step: due deferred calls, then the load time-out.</summary>
    public virtual void __OnUpdate()
    {
        dalaydo.OnUpdata();
        if (loadstate == LoadStateTypt.Loading && Clock.RealTimeSinceStartup > loadTimer)
            loadstate = LoadStateTypt.NoFile;
    }

    /// <summary>Unloading: frees the asset entry.</summary>
    public virtual void __OnUnLoad() => m_cfg.used = false;

    /// <summary>The network requests an ad for <see cref="Id"/>.</summary>
    protected abstract void __LoadInner();

    /// <summary>The network shows the loaded ad.</summary>
    protected abstract void __PlayInner();

    /// <summary>Starts a load; reports at once when an ad is already loaded; a load in progress goes on.</summary>
    public void Load()
    {
        switch (loadstate)
        {
            case LoadStateTypt.NoFile:
                loadstate = LoadStateTypt.Loading;
                __LoadInner();
                m_mgr.SendStatistic(StatLoadStart, ADType, Id);
                loadTimer = Clock.RealTimeSinceStartup + LoadOutTime;
                break;
            case LoadStateTypt.LoadOver:
                OnLoadOverCall?.Invoke(this, null);
                break;
        }
    }

    /// <summary>Shows the loaded ad, spending it; does nothing unless an ad is loaded.</summary>
    public void Play()
    {
        if (loadstate != LoadStateTypt.LoadOver)
            return;
        loadstate = LoadStateTypt.NoFile;
        playstate = PlayStateTypt.Playing;
        __PlayInner();
        m_mgr.SendStatistic(StatPlayStart, ADType, Id);
    }

    /// <summary>Marks this object for removal by its manager.</summary>
    public void Unload() => __clear = true;

    /// <summary>The network reports the end of a load; empty or null means success.</summary>
    protected virtual void OnLoadOver(string? error)
    {
        // An answer to a load that was given up, never asked for or already answered, or one that reaches an
        // object marked for removal, is stale: it changes nothing and reports nothing.
        if (loadstate != LoadStateTypt.Loading || __clear)
            return;
        if (string.IsNullOrEmpty(error))
        {
            loadstate = LoadStateTypt.LoadOver;
            m_mgr.SendStatistic(StatLoaded, ADType, Id);
        }
        else
        {
            loadstate = LoadStateTypt.NoFile;
        }
        if (playstate != PlayStateTypt.Playing)
            OnLoadOverCall?.Invoke(this, error);
    }

    /// <summary>The ad is closed: not playing any more, and the next ad loads half a second of game time later.</summary>
    protected virtual void OnClose()
    {
        playstate = PlayStateTypt.NoPlay;
        dalaydo.DoSecond(ReloadDelay, Load);
    }

    /// <summary>The network reports the ad on screen.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>The network reports that showing failed; no reload is scheduled.</summary>
    protected virtual void OnShowFail(string? error)
    {
        playstate = PlayStateTypt.NoPlay;
        __SendResult(string.IsNullOrEmpty(error) ? "ShowFail" : error);
    }

    /// <summary>Delivers a result to the bound listener through the main-thread dispatcher.</summary>
    protected void __SendResult(string? error)
    {
        if (string.IsNullOrEmpty(error))
            m_mgr.SendStatistic(StatSuccess, ADType, Id);
        MSynchronizationContext.Instance.Post(static state =>
        {
            var (self, e) = ((ADBase, string?))state!;
            self.OnResult?.Invoke(e);
        }, (this, error));
    }
}
