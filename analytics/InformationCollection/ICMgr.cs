using Engine;
using Engine.Assets;
using Engine.Logging;

namespace InformationCollection;

/// <summary>
/// The hub of the analytics layer, a component on a scene object "ICMgr" that survives scene loads. It creates
/// one adapter per enabled configuration under "Resources/InformationCollection", routes every event to the
/// adapters its SDK mask selects, and passes frames, pause and resume and quit on to every adapter.
/// </summary>
public partial class ICMgr : ScriptComponent
{
    /// <summary>Resource folder of the configuration assets.</summary>
    public const string ConfigFolder = "InformationCollection";

    private static readonly HostLocal<ICMgr> s_ins = new();

    private static ICMgr? _ins
    {
        get => s_ins.Value;
        set => s_ins.Value = value;
    }

    /// <summary>The live adapters, in creation order; fixed after <see cref="Init"/>.</summary>
    public List<ICMgrBase> ICBases = new();

    /// <summary>The instance; made on an object kept across scene loads, and initialised, when there is no live one.</summary>
    public static ICMgr Creat()
    {
        if (_ins.IsLive())
            return _ins;
        var obj = new SceneObject("ICMgr");
        obj.KeepAcrossLoads();
        _ins = obj.AddComponent<ICMgr>();
        _ins.Init();
        return _ins;
    }

    /// <summary>Creates and starts an adapter for every enabled configuration, in the order the folder lists them.</summary>
    public void Init()
    {
        ICBases = new List<ICMgrBase>();
        foreach (var config in Resources.LoadAll<ICConfigBase>(ConfigFolder))
        {
            if (!config.isEnabled)
                continue;
            var adapter = CreateInstance(config);
            if (adapter is null)
                continue;
            ICBases.Add(adapter);
            adapter.Init(config);
        }
    }

    public void SendEvent(string key, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, key = key }, FunctionStructEnum.SendEvent_KEY);

    public void SendEvent(string key, string value, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, key = key, value = value }, FunctionStructEnum.SendEvent_KEY_VALUE);

    public void SendEvent(string eventName, Dictionary<string, string> dict, IcSdkEnum icSdkEnum) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, eventName = eventName, dict = dict }, FunctionStructEnum.SendEvent_DICT);

    /// <summary>A purchase; note the mask comes before the currency.</summary>
    public void BuyEvent(string commodityName, float price, IcSdkEnum icSdkEnum, CurrencyEnum currencyEnum) =>
        FiltrationSdk(
            new FunctionStruct { icSdkEnum = icSdkEnum, commodityName = commodityName, price = price, currencyEnum = currencyEnum },
            FunctionStructEnum.BuyEvent);

    /// <summary>Closes every adapter, in list order.</summary>
    public void Close()
    {
        foreach (var adapter in ICBases)
            adapter.Close();
    }

    protected override void OnFrame()
    {
        foreach (var adapter in ICBases)
            adapter.OnUpdate();
    }

    protected override void OnPause(bool paused)
    {
        foreach (var adapter in ICBases)
            adapter.OnApplicationPause(paused);
    }

    protected override void OnQuit() => Close();

    /// <summary>
    /// The adapter <paramref name="config"/> names; null, with one error line naming the file, when no adapter
    /// has that name or making it fails, so the other configurations still run.
    /// </summary>
    private static ICMgrBase? CreateInstance(ICConfigBase config)
    {
        var name = config.IcMgrPath;
        try
        {
            var adapter = ICAdapterTable.Create(name);
            if (adapter is null)
                EngineLog.Error($"{config.AssetPath}: no analytics adapter is named '{name}'; this configuration is skipped.");
            return adapter;
        }
        catch (Exception e)
        {
            EngineLog.Error($"{config.AssetPath}: making the analytics adapter '{name}' failed ({e.GetType().Name}: {e.Message}); this configuration is skipped.");
            return null;
        }
    }

    /// <summary>Delivers the event to every adapter whose own bits are all set in the event's mask; mask 0 reaches all.</summary>
    private void FiltrationSdk(FunctionStruct functionStruct, FunctionStructEnum kind)
    {
        foreach (var adapter in ICBases)
        {
            var own = adapter.GetIcSdkEnum();
            if (functionStruct.icSdkEnum == IcSdkEnum.All || (functionStruct.icSdkEnum & own) == own)
                RemainSdk(adapter, functionStruct, kind);
        }
    }

    private static void RemainSdk(ICMgrBase adapter, FunctionStruct functionStruct, FunctionStructEnum kind)
    {
        switch (kind)
        {
            case FunctionStructEnum.SendEvent_KEY:
                adapter.SendEvent(functionStruct.key);
                break;
            case FunctionStructEnum.SendEvent_KEY_VALUE:
                adapter.SendEvent(functionStruct.key, functionStruct.value);
                break;
            case FunctionStructEnum.SendEvent_DICT:
                adapter.SendEvent(functionStruct.eventName, functionStruct.dict);
                break;
            case FunctionStructEnum.BuyEvent:
                adapter.BuyEvent(functionStruct.commodityName, functionStruct.price, functionStruct.currencyEnum);
                break;
        }
    }
}
