using Engine;

namespace OxBasic.SDK;

/// <summary>
/// The framework's bridge to the device's own side, a component on a scene object named "OxSDK" that survives
/// scene loads. On the desktop there is no native device-information side, so brand and operator are unknown.
/// </summary>
public class OxSDK : ScriptComponent
{
    /// <summary>What the device answers for a question it cannot answer.</summary>
    internal const string Unknown = "android_Unknow";

    private static readonly HostLocal<OxSDK> s_ins = new();

    private static OxSDK? _ins
    {
        get => s_ins.Value;
        set => s_ins.Value = value;
    }

    /// <summary>The instance; made, on an object kept across loads, when there is no live one.</summary>
    public static OxSDK Ins
    {
        get
        {
            if (_ins != null)
                return _ins;
            var obj = new SceneObject("OxSDK");
            obj.KeepAcrossLoads();
            _ins = obj.AddComponent<OxSDK>();
            return _ins;
        }
    }

    /// <summary>The device's brand: always "android_Unknow".</summary>
    public string GetPhoneBrand() => Unknown;

    /// <summary>The device's mobile operator: always "android_Unknow".</summary>
    public string GetOperators() => Unknown;
}
