using Engine.Assets;
using OxBasic.Common;

namespace Framework.Tests.Cache;

/// <summary>Read from XML; its private Init counts the calls.</summary>
[Cfg(Paths.Xml)]
public class XmlRaceCfg
{
    public int laps;
    public string track = "";

    public int InitCalls { get; set; }

    private void Init() => InitCalls++;
}

/// <summary>Read from JSON; its public Init records what it saw.</summary>
[Cfg(Paths.Json)]
public class JsonRaceCfg
{
    public int laps;
    public List<int> levels = [];
    public int levelsAtInit = -1;

    public void Init() => levelsAtInit = levels.Count;
}

/// <summary>A data asset, copied out of the loaded one.</summary>
[Cfg(Paths.Asset)]
public sealed class CfgTuningData : DataAsset
{
    public float gravity;
    public bool inited;

    private void Init() => inited = true;
}

/// <summary>No file: made by its constructor.</summary>
[Cfg("Config/Plain")]
public class PlainCfg
{
    public bool inited;

    private void Init() => inited = true;
}

/// <summary>Inherits <see cref="PlainCfg"/>'s attribute, which does not count.</summary>
public sealed class InheritedCfg : PlainCfg
{
}

/// <summary>Has no attribute at all.</summary>
public sealed class UnmarkedCfg
{
}

/// <summary>Preloaded after <see cref="XmlRaceCfg"/>: records whether that file's handle is still held while it loads.</summary>
[Cfg(Paths.Json2)]
public sealed class PreloadProbeCfg
{
    public int xmlHandlesAtInit = -1;

    private void Init() => xmlHandlesAtInit = AssetLoader.Current.HandleCount(Paths.Xml);
}

internal static class Paths
{
    public const string Xml = "Config/race.xml";
    public const string Json = "Config/race.json";
    public const string Json2 = "Config/probe.json";
    public const string Asset = "Config/tuning.asset";
}
