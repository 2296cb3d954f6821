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
        _centre.OnLoadResult += (id, e) => _log.Add($"rule {id} load: {Outcome(e)}");
        _centre.OnResult += (id, e) => _log.Add($"rule {id} play: {Outcome(e)}");
        _centre.InitLocalConfig();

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
        MakeButton(root, "Load chain", "Load", new Vector2(470f, y), new Vector2(170f, 90f), _helper.Load);
        MakeButton(root, "Play chain", "Play", new Vector2(660f, y), new Vector2(170f, 90f), _helper.Play);
        _houseAds = new AdsDemoHouseAds(root, new Vector2(40f, y + RowHeight), houseAdListUrl, _log);
    }

    private void AddRuleRow(Transform root, ADRule rule, float y)
    {
        var kind = rule.Ads[0].ADType;
        var id = rule.Id;
        var text = string.Create(CultureInfo.InvariantCulture, $"{id} {kind} (cd {rule.PlayDur:0} s)");
        Label(root, text, new Vector2(40f, y + 20f), new Vector2(430f, 50f), 30f);
        MakeButton(root, $"Load {id}", "Load", new Vector2(470f, y), new Vector2(170f, 90f), () => _centre!.Load(id));
        MakeButton(root, $"Play {id}", "Play", new Vector2(660f, y), new Vector2(170f, 90f), () => _centre!.Play(id));
        if (kind is ADType.Banner or ADType.Native)
            MakeButton(root, $"Close {id}", "Close", new Vector2(850f, y), new Vector2(170f, 90f), () => _centre!.Close(id));
    }

    private static string Outcome(string? error) => string.IsNullOrEmpty(error) ? "success" : error;

    protected override void OnFrame()
    {
        _centre?.OnUpdate();
        _houseAds?.Update();
    }

    protected override void OnDestroyed()
    {
        _helper?.Dispose();
        _centre?.Clear();
    }
}
