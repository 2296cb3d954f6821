using Engine.Assets;
using InformationCollection;

namespace Fuzz.Targets;

/// <summary>
/// Analytics configurations: loaded as the data assets the information-collection manager reads, and the adapter
/// each names made, started, sent an event and closed, as the manager does.
/// </summary>
public sealed class AnalyticsConfigTarget : FuzzTarget
{
    public override string Name => "analytics";

    public override IReadOnlyList<string> Seeds() => Files("Resources/" + ICMgr.ConfigFolder, "*.asset");

    public override bool Run(FuzzWorld world, string input)
    {
        var path = world.WriteInput(".asset", input);
        var handle = AssetLoader.Current.Load<ICConfigBase>(path);
        try
        {
            var config = handle.Asset;
            if (config is null)
                return false;
            if (config.isEnabled && ICAdapterTable.Create(config.IcMgrPath) is { } adapter)
            {
                adapter.Init(config);
                adapter.SendEvent("GameStart", new Dictionary<string, string> { ["Level"] = "1" });
                adapter.Close();
            }
            world.Host.Step(1);
            return true;
        }
        finally
        {
            handle.Release();
            File.Delete(world.FullPath(path));
        }
    }
}
