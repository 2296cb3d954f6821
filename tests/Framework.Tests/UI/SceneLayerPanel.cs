using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel shown on SceneUI; its depth follows its layer.</summary>
public sealed class SceneLayerPanel : UIBase
{
    public override UIType UIType => UIType.SceneUI;
}
