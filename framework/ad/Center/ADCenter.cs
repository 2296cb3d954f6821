using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Web;
using InformationCollection;

namespace OxBasic.AD;

/// <summary>
/// The one object through which the application uses ads, by rule id: load, play and close placements and hear
/// their results. Built from the placement document (the packaged one, or a downloaded one that replaces it),
/// keeping the ad objects a newer document still names. Main thread only.
/// </summary>
public partial class ADCenter
{
    /// <summary>Name of the packaged document.</summary>
    public const string LocalCfg = "ADRuleCfg_Android";

    /// <summary>Format of a statistics event: network, kind, ad unit id, state.</summary>
    public const string OnADStatisticFormat = "A--D--S+{0}+{1}+{2}+{3}";

    /// <summary>Answer to a rule id the document does not define.</summary>
    public const string NoRule = "no rule";

    /// <summary>Analytics target of the statistics events.</summary>
    public const IcSdkEnum StatisticTarget = IcSdkEnum.Qbr;

    /// <summary>Play results: (rule id, error); empty or null error is success.</summary>
    public Action<int, string?>? OnResult;

    /// <summary>Load results: (rule id, error); empty or null error is success.</summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The network managers in use, in order of creation and update.</summary>
    public readonly List<ADMgr> ADMgrs = new();

    private ADMgr[]? updating;

    /// <summary>The managers by network number.</summary>
    public readonly Dictionary<int, ADMgrStateStruct> admgrDic = new();

    /// <summary>Parent under which native ads place their window; set by the application.</summary>
    public Engine.Transform? Data_Transform;

    /// <summary>One facade per ad unit in use.</summary>
    public readonly List<ADOuterwear> ados = new();

    /// <summary>The rules of the document in force.</summary>
    public readonly List<ADRule> rules = new();

    /// <summary>Download addresses in the order they are tried; may be null.</summary>
    public readonly List<string>? cfgurls;

    /// <summary>Name of the packaged document.</summary>
    public readonly string localpath;

    /// <summary>Index of the next address to try.</summary>
    public int curcurindex;

    /// <summary>Real seconds a download address has to answer.</summary>
    public const double DownloadTimeout = 10;

    /// <summary>The download in flight, or null.</summary>
    public WebRequest? webquest { get; private set; }

    private readonly ICMgr? __icmgr;
    private ADCenterConfig? _cfg;

    /// <summary>
    /// Stores the addresses and the statistics receiver and starts downloading from the first address; the
    /// packaged document is read on first use.
    /// </summary>
    public ADCenter(List<string>? urls, ICMgr? icmgr)
    {
        cfgurls = urls;
        localpath = LocalCfg;
        __icmgr = icmgr;
        DownloadConfig();
    }

    /// <summary>The document in force, or null before the first one is applied.</summary>
    public ADCenterConfig? m_cfg => _cfg;

    /// <summary>Reads and applies the packaged document unless a document is in force.</summary>
    public void InitLocalConfig()
    {
        if (_cfg is not null)
            return;
        ADCenterConfig? cfg = null;
        var text = Resources.LoadText(localpath);
        if (text is null)
        {
            XDebug.LogError("InitLocalConfig NO File:" + localpath, LogHelper.SYS);
        }
        else
        {
            cfg = ADCenterConfig.Parse(text, out var error);
            if (cfg is null)
                XDebug.LogError($"InitLocalConfig bad document {localpath}: {error}", LogHelper.SYS);
        }
        LoadCfg(cfg ?? new ADCenterConfig());
    }

    /// <summary>Makes <paramref name="cfg"/> the document in force and rebuilds managers, facades and rules from it.</summary>
    public void LoadCfg(ADCenterConfig cfg)
    {
        _cfg = cfg;
        foreach (var ado in ados)
            ado.Id = -1;
        foreach (var entry in admgrDic.Values)
            entry.state = false;

        var byNumber = new Dictionary<int, ADOuterwear>();
        // The first facade of each unit id, so that a long document is matched in one pass.
        var byUnitId = new Dictionary<string, ADOuterwear>(StringComparer.Ordinal);
        foreach (var known in ados)
            byUnitId.TryAdd(known.ADId, known);
        var complaints = new DocumentComplaints();
        foreach (var info in cfg.ADInfo)
        {
            if (!admgrDic.TryGetValue(info.ADMgrType, out var slot))
            {
                var created = ADMgr.Creat((ADMgrType)info.ADMgrType);
                if (created is null)
                {
                    XDebug.LogError($"NO ADMgr:{info.ADMgrType}; the ad units after it are not read", LogHelper.SYS);
                    break;
                }
                created.OnStatistic = OnStatisticData;
                slot = new ADMgrStateStruct { mgr = created };
                admgrDic[info.ADMgrType] = slot;
                ADMgrs.Add(created);
            }
            slot.state = true;
            var mgr = slot.mgr;

            var ado = info.ADId is null ? null : byUnitId.GetValueOrDefault(info.ADId);
            if (ado is not null)
            {
                ado.Id = info.Id;
            }
            else
            {
                var kind = mgr.GetADType(info.ADId);
                ado = MakeOuterwear(kind);
                if (ado is null)
                {
                    complaints.Add("NO AD:" + info.ADId);
                    continue;
                }
                var ad = mgr.CreatAD(kind, info.ADId);
                if (ad is null)
                {
                    complaints.Add("AD be used:" + info.ADId);
                    continue;
                }
                ado.adcenter = this;
                ado.Id = info.Id;
                ado.admgr = mgr;
                ado.Init(ad);
                ados.Add(ado);
                byUnitId.TryAdd(ado.ADId, ado);
            }

            if (!byNumber.TryAdd(ado.Id, ado))
                complaints.Add("adIDic contain:" + ado.Id.ToString(CultureInfo.InvariantCulture));
        }
        complaints.Finish();

        for (var i = 0; i < ados.Count;)
        {
            if (ados[i].Id == -1)
            {
                ados[i].ADPlayer.__clear = true;
                ados.RemoveAt(i);
                continue;
            }
            i++;
        }

        foreach (var (number, entry) in admgrDic.Where(p => !p.Value.state).ToList())
        {
            entry.mgr.Clear();
            ADMgrs.Remove(entry.mgr);
            admgrDic.Remove(number);
        }

        foreach (var rule in rules)
            rule.Clear();
        rules.Clear();

        foreach (var info in cfg.RuleInfo)
        {
            var ads = info.Ads.Where(byNumber.ContainsKey).Select(n => byNumber[n]).ToList();
            if (ads.Count == 0)
                continue;
            var rule = new ADRule
            {
                Id = info.Id,
                Ads = ads,
                PlayDur = info.PlayDur,
                adcenter = this,
                OnLoadResult = OnADLoadOver,
                OnPlayResult = OnADResult,
            };
            rules.Add(rule);
            rule.Init();
        }
    }

    /// <summary>Per-frame step: every manager in order, then the configuration download.</summary>
    public void OnUpdate()
    {
        // A manager's update may add or remove managers (a result callback applying a new document), so the
        // managers are taken from a copy; the copy's array is kept for the next frame, held by no nested update.
        var count = ADMgrs.Count;
        var managers = updating is { } kept && kept.Length >= count ? kept : new ADMgr[count];
        updating = null;
        ADMgrs.CopyTo(managers);
        try
        {
            for (var i = 0; i < count; i++)
                managers[i].OnUpdate();
        }
        finally
        {
            Array.Clear(managers, 0, count);
            updating = managers;
        }
        WatchDownload();
    }

    /// <summary>Starts a download from the next address, or ends downloading when none is left.</summary>
    private void DownloadConfig()
    {
        if (cfgurls is null || curcurindex >= cfgurls.Count)
        {
            webquest = null;
            return;
        }
        var request = new WebRequest(cfgurls[curcurindex]) { TimeoutSeconds = DownloadTimeout };
        webquest = request;
        curcurindex++;
        request.Start();
    }

    /// <summary>A finished download is applied, or the next address is tried at once; each address once.</summary>
    private void WatchDownload()
    {
        var request = webquest;
        if (request is null || !request.IsDone)
            return;
        if (!request.IsError)
        {
            webquest = null;
            OnDownOver(request.ResponseBytes ?? []);
        }
        else
        {
            XDebug.LogError($"ADCenter download {request.Url} failed: {request.Error}", LogHelper.SYS);
            DownloadConfig();
        }
        request.Dispose();
    }

    /// <summary>Parses a downloaded document and applies it; one that does not parse ends downloading and changes nothing.</summary>
    private void OnDownOver(byte[] data)
    {
        var cfg = ADCenterConfig.Parse(data, out var error);
        if (cfg is null)
        {
            XDebug.LogError("ADCenter downloaded document does not parse: " + error, LogHelper.SYS);
            return;
        }
        LoadCfg(cfg);
    }

    /// <summary>Loads the rule <paramref name="ruleid"/>; "no rule" at once when the document has none.</summary>
    public void Load(int ruleid)
    {
        InitLocalConfig();
        if (GetRule(ruleid) is { } rule)
            rule.Load();
        else
            OnADLoadOver(ruleid, NoRule);
    }

    /// <summary>Plays the rule <paramref name="ruleid"/>; "no rule" at once when the document has none.</summary>
    public void Play(int ruleid)
    {
        InitLocalConfig();
        if (GetRule(ruleid) is { } rule)
            rule.Play();
        else
            OnADResult(ruleid, NoRule);
    }

    /// <summary>Closes the rule <paramref name="ruleid"/>; an unknown id does nothing.</summary>
    public void Close(int ruleid)
    {
        InitLocalConfig();
        GetRule(ruleid)?.Close();
    }

    /// <summary>The first facade whose ad unit id is <paramref name="id"/>, or null.</summary>
    public ADOuterwear? GetADOByADId(string? id) => id is null ? null : ados.Find(a => a.ADId == id);

    /// <summary>Unloads every facade and forgets them; rules and managers stay.</summary>
    public void Clear()
    {
        foreach (var ado in ados)
            ado.OnUnload();
        ados.Clear();
    }

    /// <summary>Tells the manager of every facade, in order, that the application was paused or resumed.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        foreach (var ado in ados.ToArray())
            ado.admgr?.OnApplicationPause(isPaused);
    }

    private ADRule? GetRule(int id) => rules.Find(r => r.Id == id);

    private static ADOuterwear? MakeOuterwear(ADType type) => type switch
    {
        ADType.RewardedVideo => new ADOuterwear_RewardedVideo(),
        ADType.InterstitialVideo => new ADOuterwear_InterstitialVideo(),
        ADType.Interstitial => new ADOuterwear_Interstitial(),
        ADType.Native => new ADOuterwear_Native(),
        ADType.Banner => new ADOuterwear_Banner(),
        _ => null,
    };

    private void OnADResult(int id, string? error) => Notify(OnResult, id, error);

    private void OnADLoadOver(int id, string? error) => Notify(OnLoadResult, id, error);

    // Every listener registered when the call began hears it, even when an earlier one fails or unregisters.
    private static void Notify(Action<int, string?>? listeners, int id, string? error)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<int, string?>)listener)(id, error);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private void OnStatisticData(ADMgrType t, ADType adt, string id, int v)
    {
        if (!__icmgr.IsLive())
            return;
        var key = string.Format(CultureInfo.InvariantCulture, OnADStatisticFormat, (int)t, (int)adt, id, v);
        __icmgr.SendEvent(key, StatisticTarget);
    }
}
