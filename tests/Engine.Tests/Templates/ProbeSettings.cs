using Engine.Assets;

namespace Engine.Tests.Templates;

/// <summary>A data asset with plain fields, like the game's tuning data.</summary>
public sealed class ProbeSettings : DataAsset
{
    public float UpForce;
    public int Space;
    public List<string> Names = new();
}
