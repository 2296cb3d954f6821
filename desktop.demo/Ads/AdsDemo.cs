using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using InformationCollection;
using OxBasic.AD;
using static Desktop.Demo.Ads.AdsDemoWidgets;

namespace Desktop.Demo.Ads;

/// <summary>
/// The ad demo (--demo ads): a button row to load and play (and for banners and native ads, close) each rule
/// of the packaged placement document, a play-helper chain of a main placement and two follow-ups, a row of
/// rotating house ads, the native card's slot, and the live list of results and statistics. The sandbox
/// network serves every rule.
/// </summary>
public sealed class AdsDemo : ScriptComponent
{
    /// <summary>Rule ids of the play-helper chain: the main placement, then its follow-ups.</summary>
    public static readonly int[] Chain = [100, 200, 300];

    /// <summary>Top of the first rule row, in reference pixels from the top.</summary>
    public const float FirstRow = 170f;

    /// <summary>Height of a row, in reference pixels.</summary>
    public const float RowHeight = 110f;

    private ADCenter? _centre;
    private ADPlayHelper? _helper;
    private AdsDemoLog? _log;
    private AdsDemoHouseAds? _houseAds;
    private readonly Dictionary<int, AdsDemoRuleStatus> _status = new();
    private UIText? _failuresCaption;
    private bool _failures;
    private bool _chainPlayedEarly;

    /// <summary>The demo's centre.</summary>
    public ADCenter Centre => _centre!;

    /// <summary>Builds the demo into the active scene; entries of the list are also written to <paramref name="output"/>.</summary>
    /// <param name="houseAdListUrl">The house-ad service's list address.</param>
    public static AdsDemo Build(TextWriter output, string houseAdListUrl)
    {
        var canvasObj = new SceneObject("Ads Demo") { Layer = Layers.UI };
        canvasObj.AddComponent<UIRect>();
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObj.AddComponent<UIRaycaster>();
        var demo = canvasObj.AddComponent<AdsDemo>();
        demo.Lay(canvasObj.Transform, output, houseAdListUrl);
        return demo;
    }

    private void Lay(Transform root, TextWriter output, string houseAdListUrl)
    {
        var background = new SceneObject("Background") { Layer = Layers.UI };
        background.Transform.SetParent(root, false);
        UIRect.Of(background).StretchOverParent();
        Fill(background, Sky).RaycastTarget = false;

        Label(root, "Ad demo", new Vector2(40f, 30f), new Vector2(1000f, 80f), 60f);
        Label(root, "sandbox network, rules of " + ADCenter.LocalCfg, new Vector2(40f, 110f), new Vector2(1000f, 50f), 32f);

        var slot = TopLeft("Native Slot", root, new Vector2(40f, 940f), new Vector2(1000f, 260f));
        Fill(slot.Owner, new Color(0.90f, 0.94f, 0.99f)).RaycastTarget = false;
        Label(slot.Transform, "native slot", new Vector2(10f, 6f), new Vector2(300f, 40f), 26f);
        Label(root, "Results and statistics", new Vector2(40f, 1220f), new Vector2(1000f, 50f), 36f);
        _log = new AdsDemoLog(root, new Vector2(40f, 1275f), output);

        // The demo's own analytics manager holds one adapter, the list; nothing leaves the program.
        var analytics = new SceneObject("ICMgr").AddComponent<ICMgr>();
        analytics.ICBases = [new AdsDemoStatistics(_log)];
        _centre = new ADCenter(null, analytics) { Data_Transform = slot.Transform };
        _centre.OnLoadResult += OnLoadResult;
        _centre.OnResult += OnPlayResult;
        _centre.InitLocalConfig();
        var failures = MakeButton(root, "Failures", "Failures off", new Vector2(760f, 20f), new Vector2(280f, 80f), ToggleFailures);
        _failuresCaption = failures.Owner.GetComponentInChildren<UIText>();

        var y = FirstRow;
        foreach (var rule in _centre.rules)
        {
            AddRuleRow(root, rule, y);
            y += RowHeight;
        }

        _helper = new ADPlayHelper(_centre, Chain)
        {
            OnLoad = e => _log.Add($"chain load: {Outcome(e)}"),
            OnPlay = e => _log.Add($"chain play: {Outcome(e)}"),
        };
        Label(root, string.Join(" > ", Chain.Select(i => i.ToString(CultureInfo.InvariantCulture))) + " chain", new Vector2(40f, y + 20f), new Vector2(420f, 50f), 34f);
        MakeButton(root, "Load chain", "Load", new Vector2(470f, y), new Vector2(170f, 90f), LoadChain);
        MakeButton(root, "Play chain", "Play", new Vector2(660f, y), new Vector2(170f, 90f), PlayChain);
        _houseAds = new AdsDemoHouseAds(root, new Vector2(40f, y + RowHeight), houseAdListUrl, _log);
    }

    private void AddRuleRow(Transform root, ADRule rule, float y)
    {
        var kind = rule.Ads[0].ADType;
        var id = rule.Id;
        var text = string.Create(CultureInfo.InvariantCulture, $"{id} {kind} (cd {rule.PlayDur:0} s)");
        Label(root, text, new Vector2(40f, y + 8f), new Vector2(430f, 50f), 30f);
        var status = new AdsDemoRuleStatus(Label(root, "", new Vector2(40f, y + 60f), new Vector2(430f, 40f), 22f));
        _status[id] = status;
        MakeButton(root, $"Load {id}", "Load", new Vector2(470f, y), new Vector2(170f, 90f), () => Load(id));
        MakeButton(root, $"Play {id}", "Play", new Vector2(660f, y), new Vector2(170f, 90f), () => Play(id));
        if (kind is ADType.Banner or ADType.Native)
            MakeButton(root, $"Close {id}", "Close", new Vector2(850f, y), new Vector2(170f, 90f), () => _centre!.Close(id));
    }

    private static string Outcome(string? error) => string.IsNullOrEmpty(error) ? "success" : error;

    private void Load(int id)
    {
        _log!.Add($"rule {id} load asked");
        _status[id].Asked();
        _centre!.Load(id);
    }

    private void Play(int id)
    {
        _log!.Add($"rule {id} play asked");
        _status[id].Playing();
        _centre!.Play(id);
    }

    private void LoadChain()
    {
        _log!.Add("chain load asked");
        _chainPlayedEarly = false;
        foreach (var id in Chain)
            _status[id].Asked();
        _helper!.Load();
    }

    /// <summary>
    /// Plays the chain. Pressed before the main placement's load has answered, the play fails at once and ends
    /// the chain's request, so the chain would never hear its load result: the demo reports it when it comes.
    /// </summary>
    private void PlayChain()
    {
        _chainPlayedEarly = _helper!.useing && _status[Chain[0]].Waiting;
        _log!.Add(_chainPlayedEarly ? "chain play asked before its load answered" : "chain play asked");
        _status[Chain[0]].Playing();
        _helper.Play();
    }

    private void OnLoadResult(int id, string? error)
    {
        _log!.Add($"rule {id} load: {Outcome(error)}");
        if (_status.TryGetValue(id, out var status))
            status.Loaded(error);
        if (id == Chain[0] && _chainPlayedEarly && !_helper!.useing)
        {
            _chainPlayedEarly = false;
            _log.Add($"chain load (answered after the early play): {Outcome(error)}");
        }
    }

    private void OnPlayResult(int id, string? error)
    {
        _log!.Add($"rule {id} play: {Outcome(error)}");
        if (_status.TryGetValue(id, out var status))
            status.Played(error);
    }

    /// <summary>Switches the sandbox between its packaged behaviour and a poor network: few fills, slow or no answers, failing shows.</summary>
    private void ToggleFailures()
    {
        _failures = !_failures;
        foreach (var mgr in _centre!.ADMgrs.OfType<ADMgr_EXTypeAD>())
        {
            var settings = mgr.Settings;
            _packaged ??= (settings.fillRate, settings.latency, settings.noAnswerRate, settings.showFailRate);
            (settings.fillRate, settings.latency, settings.noAnswerRate, settings.showFailRate) = _failures ? PoorNetwork : _packaged.Value;
        }
        if (_failuresCaption != null)
            _failuresCaption.Text = _failures ? "Failures on" : "Failures off";
        _log!.Add(_failures
            ? string.Create(CultureInfo.InvariantCulture, $"failures on: {PoorNetwork.Fill:P0} fill, {PoorNetwork.Latency:0} s answers, {PoorNetwork.NoAnswer:P0} silent, {PoorNetwork.ShowFail:P0} shows fail")
            : "sandbox failures off: the packaged behaviour");
    }

    private static readonly (float Fill, float Latency, float NoAnswer, float ShowFail) PoorNetwork = (0.4f, 4f, 0.25f, 0.3f);

    private (float, float, float, float)? _packaged;

    protected override void OnFrame()
    {
        _centre?.OnUpdate();
        _houseAds?.Update();
        foreach (var status in _status.Values)
            status.Update();
    }

    protected override void OnDestroyed()
    {
        _helper?.Dispose();
        _centre?.Clear();
    }
}
