using Engine.Assets;
using Game.Springs;
using Game.UI;

namespace Game.Runners;

/// <summary>The computer's runner: it starts with a stored shape and takes new ones from the spring triggers it hits.</summary>
public sealed class AIInput : InputBase
{
    /// <summary>The starting shape, in the stored shapes' text form.</summary>
    public TextAsset? textAsset;

    public override void SetUp()
    {
        base.SetUp();
        var shape = SpringShapeData.FromJson(textAsset?.Text, textAsset?.AssetPath ?? $"{Name}: AIInput.textAsset");
        if (shape is not null)
            UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
    }

    protected override void UpdateUISlider(float value) => RacePanels.UpdateAISlider(uiGamePanel, value);
}
