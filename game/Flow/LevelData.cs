using Engine.Templates;

namespace Game.Flow;

/// <summary>The ordered list of level templates ("Data/LevelData"); the stored level cycles through it.</summary>
public sealed class LevelData : Engine.Assets.DataAsset
{
    /// <summary>Level templates, each with a <see cref="GameScene"/> on its root.</summary>
    public List<Template> levelObjs = new();
}
