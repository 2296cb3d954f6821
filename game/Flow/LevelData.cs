using Engine.Assets;
using Engine.Templates;

namespace Game.Flow;

/// <summary>
/// The ordered list of levels ("Data/LevelData"): where each level's template is, by number (entry 0 is level 1);
/// the stored level cycles through it. The list loads no template: a level start loads the one it plays.
/// </summary>
public sealed class LevelData : DataAsset
{
    /// <summary>Level templates, each with a <see cref="GameScene"/> on its root; an entry keeps its place even when its file is broken.</summary>
    public List<DeferredAsset<Template>> levelObjs = new();
}
