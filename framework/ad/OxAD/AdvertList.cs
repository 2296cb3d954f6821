using OxBasic.Net;

namespace OxBasic.AD.OxAD;

/// <summary>Body of the house-ad list reply.</summary>
public class AdvertList : JsonMessage
{
    /// <summary>The house ads, in the service's order.</summary>
    public List<GameAdvertInfo>? list;
}
