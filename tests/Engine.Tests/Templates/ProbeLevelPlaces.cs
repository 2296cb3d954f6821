using Engine.Assets;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>A data asset that names templates without loading them, like the game's level list.</summary>
public sealed class ProbeLevelPlaces : DataAsset
{
    public List<DeferredAsset<Template>> Levels = new();
    public DeferredAsset<Template> Bonus;
}
