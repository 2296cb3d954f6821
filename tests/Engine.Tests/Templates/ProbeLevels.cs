using Engine.Assets;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>A data asset that lists templates, like the game's level list.</summary>
public sealed class ProbeLevels : DataAsset
{
    public List<Template> Levels = new();
    public TextAsset? Notes;
}
