using System.Text.Json;
using Engine;
using Engine.Testing;
using InformationCollection;
using OxBasic.AD;

namespace Framework.Tests.AD.Support;

/// <summary>
/// A headless host for ad tests: the scripted network registered, assets written under the asset root, a
/// centre whose load and play results are recorded, and frames that run the engine and then the centre.
/// Frames of 0.25 s keep game and real time exact.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(float frameTime = 0.25f)
    {
        Host = new TestHost(frameTime: frameTime);
        LogHelper.Init();
        Log = new LogRecorder();
        ScriptedNetwork.Register(true);
    }

    public TestHost Host { get; }

    public LogRecorder Log { get; }

    public List<(int Rule, string? Error)> Loads { get; } = [];

    public List<(int Rule, string? Error)> Plays { get; } = [];

    /// <summary>Ad statistics as the analytics target Qbr received them; an AppsFlyer adapter beside it must hear none.</summary>
    public List<string> Statistics { get; } = [];

    private ICMgr? _icmgr;

    /// <summary>An analytics manager with a Qbr and an AppsFlyer probe adapter, made on first use.</summary>
    private ICMgr Analytics
    {
        get
        {
            if (_icmgr is not null)
                return _icmgr;
            _icmgr = new SceneObject("ICMgr").AddComponent<ICMgr>();
            _icmgr.ICBases = [new StatisticProbe(IcSdkEnum.Qbr, Statistics), new StatisticProbe(IcSdkEnum.AppsFlyer, Statistics)];
            return _icmgr;
        }
    }

    /// <summary>Writes a network's asset listing unit ids by kind field ("rewardedVideo", "banner", ...).</summary>
    public void WriteUnits(ADMgrType network, object lists)
    {
        var fields = JsonSerializer.SerializeToElement(lists).EnumerateObject()
            .ToDictionary(p => p.Name, p => (object)p.Value.EnumerateArray().Select(v => new { adUnitId = v.GetString() }).ToArray());
        fields["type"] = nameof(EXTypeADConfig);
        Host.WriteAsset($"Resources/{network}Config_Android.asset", JsonSerializer.Serialize(fields));
    }

    /// <summary>Writes the packaged placement document.</summary>
    public void WriteDocument(string json) => Host.WriteAsset($"Resources/{ADCenter.LocalCfg}.json", json);

    /// <summary>A centre with its results recorded; statistics recorded unless <paramref name="statistics"/> is false.</summary>
    public ADCenter Centre(bool statistics = true)
    {
        var centre = new ADCenter(null, statistics ? Analytics : null);
        centre.OnLoadResult += (id, e) => Loads.Add((id, e));
        centre.OnResult += (id, e) => Plays.Add((id, e));
        return centre;
    }

    /// <summary>Runs engine frames, each followed by the centre's update.</summary>
    public void Frame(ADCenter centre, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            centre.OnUpdate();
        }
    }

    /// <summary>The scripted ad object of unit <paramref name="adId"/> in <paramref name="centre"/>.</summary>
    public static IScriptedAd Ad(ADCenter centre, string adId) =>
        (IScriptedAd)(centre.GetADOByADId(adId) ?? throw new InvalidOperationException($"no facade for {adId}")).ADPlayer;

    public void Dispose()
    {
        ScriptedNetwork.Register(false);
        Log.Dispose();
        XDebug.SetLogActive(LogHelper.NOLOG);
        Host.Dispose();
    }
}
