using Engine.Assets;

namespace OxBasic.AD;

/// <summary>
/// A network's asset of ad unit ids by ad kind, packaged as the resource "{network}Config_Android".
/// </summary>
public abstract partial class ADConfig : DataAsset
{
    /// <summary>The network's ad units of kind <paramref name="type"/>, or null when it has none.</summary>
    public abstract List<ADStruct>? GetADInfo(ADType type);
}
