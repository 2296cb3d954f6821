using Engine.Assets;

namespace OxBasic.AD;

/// <summary>
/// Base of an ad network's manager: it owns the network's ad objects, knows the network's ad unit ids from its
/// <see cref="ADConfig"/> asset, creates ad objects by kind and updates them once per frame.
/// </summary>
public abstract class ADMgr
{
    /// <summary>Format of an ad object's class name: {0} the kind class, {1} the network.</summary>
    public const string ADCLASSNAMEFORMAT = "OxBasic.AD.{0}_{1}";

    /// <summary>Prefix of a manager's class name; the network name follows.</summary>
    public const string MGRCLASSPREFIX = "OxBasic.AD.ADMgr_";

    /// <summary>The centre's statistics hand-off: network, kind, ad unit id, state.</summary>
    public Action<ADMgrType, ADType, string, int>? OnStatistic;

    /// <summary>The network, set at creation.</summary>
    public ADMgrType m_type;

    /// <summary>The ad objects of this manager, in order of creation.</summary>
    public List<ADBase> adItems = new();

    /// <summary>The network's asset of ad unit ids, or null when it is missing.</summary>
    public ADConfig? adconfig;

    /// <summary>Ad unit id to kind, built on first use.</summary>
    protected Dictionary<string, ADType>? TypeDic;

    /// <summary>Ad object factories per kind, remembered also when there is none.</summary>
    protected readonly Dictionary<ADType, Func<object>?> ADTypeCache = new();

    /// <summary>Finds and makes the manager of <paramref name="type"/>; null when the network has no manager class.</summary>
    public static ADMgr? Creat(ADMgrType type)
    {
        if (!Enum.IsDefined(type))
            return null;
        if (ADClassTable.Find(MGRCLASSPREFIX + type)?.Invoke() is not ADMgr mgr)
            return null;
        mgr.m_type = type;
        mgr.OnInit();
        return mgr;
    }

    /// <summary>Empties the ad objects and loads the network's asset; an override calls this first.</summary>
    protected virtual void OnInit()
    {
        adItems = new List<ADBase>();
        OnLoadCfg();
    }

    /// <summary>Marks every ad object for removal and forgets them; they are not unloaded by this manager afterwards.</summary>
    public virtual void Clear()
    {
        foreach (var ad in adItems)
            ad.__clear = true;
        adItems.Clear();
    }

    /// <summary>The application was paused or resumed; a network pauses or resumes its library here.</summary>
    public virtual void OnApplicationPause(bool isPaused)
    {
    }

    private void OnLoadCfg() => adconfig = Resources.Load<ADConfig>(m_type + "Config_Android");

    /// <summary>The kind of ad unit <paramref name="id"/>, or <see cref="ADType.None"/> when the network does not list it.</summary>
    public ADType GetADType(string? id)
    {
        if (adconfig is null || id is null)
            return ADType.None;
        if (TypeDic is null)
        {
            TypeDic = new Dictionary<string, ADType>(StringComparer.Ordinal);
            foreach (var kind in Enum.GetValues<ADType>().Order())
            {
                foreach (var entry in adconfig.GetADInfo(kind) ?? [])
                {
                    if (entry?.adUnitId is { } unit)
                        TypeDic[unit] = kind;
                }
            }
        }
        return TypeDic.TryGetValue(id, out var found) ? found : ADType.None;
    }

    /// <summary>Makes, registers and starts the ad object of <paramref name="id"/> (the first free one of the kind when empty); null when none can be made.</summary>
    public ADBase? CreatAD(ADType type, string? id)
    {
        if (adconfig is null)
            return null;
        var entry = FindCfg(adconfig.GetADInfo(type),
            e => e is not null && !e.used && (string.IsNullOrEmpty(id) || e.adUnitId == id));
        if (entry is null)
            return null;
        var ad = OnCreatAD(type);
        if (ad is null)
            return null;
        ad.m_mgr = this;
        ad.m_cfg = entry;
        ad.__OnLoad();
        adItems.Add(ad);
        return ad;
    }

    /// <summary>Per-frame step: delivers queued results, then unloads marked ad objects and updates the others.</summary>
    public void OnUpdate()
    {
        MSynchronizationContext.Instance.Update();
        for (var i = 0; i < adItems.Count;)
        {
            var ad = adItems[i];
            if (ad.__clear)
            {
                adItems.RemoveAt(i);
                Guard(ad, static a => a.__OnUnLoad());
                continue;
            }
            Guard(ad, static a => a.__OnUpdate());
            i++;
        }
    }

    /// <summary>Hands a statistic of an ad object to the listener, if one is set.</summary>
    public void SendStatistic(int state, ADType adtype, string id) => OnStatistic?.Invoke(m_type, adtype, id, state);

    private static ADConfig.ADStruct? FindCfg(List<ADConfig.ADStruct>? list, Predicate<ADConfig.ADStruct> match) =>
        list?.Find(match);

    private ADBase? OnCreatAD(ADType type)
    {
        if (!ADTypeCache.TryGetValue(type, out var factory))
        {
            var kindName = KindClassName(type);
            factory = kindName.Length == 0 ? null : ADClassTable.Find(string.Format(ADCLASSNAMEFORMAT, kindName, m_type));
            ADTypeCache[type] = factory;
        }
        if (factory?.Invoke() is not ADBase ad)
            return null;
        ad.Init(type);
        return ad;
    }

    /// <summary>The kind class name that stands for {0} in <see cref="ADCLASSNAMEFORMAT"/>; empty for <see cref="ADType.None"/>.</summary>
    public static string KindClassName(ADType type) => type switch
    {
        ADType.RewardedVideo => nameof(ADRewardedVideo),
        ADType.InterstitialVideo => nameof(ADInterstitialVideo),
        ADType.Interstitial => nameof(ADInterstitial),
        ADType.Native => nameof(ADNative),
        ADType.Banner => nameof(ADBanner),
        _ => "",
    };

    // A network's fault in one ad object must not stop the others or escape the centre's update.
    private static void Guard(ADBase ad, Action<ADBase> step)
    {
        try
        {
            step(ad);
        }
        catch (Exception e)
        {
            XDebug.LogError($"AD update failed for {ad.Id}: {e.Message}", LogHelper.SYS);
        }
    }
}
