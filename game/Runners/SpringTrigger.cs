using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Game.Springs;

namespace Game.Runners;

/// <summary>
/// A solid course object that gives the AI runner a new stored shape when it bumps into it, then leaves the
/// course (scale zero). Other bodies simply collide with it.
/// </summary>
public sealed class SpringTrigger : ScriptComponent
{
    /// <summary>The shape for the AI, in the stored shapes' text form.</summary>
    public TextAsset? textAsset;

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherTransform;
        if (!other.Owner.CompareTag("AI"))
            return;
        var shape = SpringShapeData.FromJson(textAsset?.Text, textAsset?.AssetPath ?? $"{Name}: SpringTrigger.textAsset");
        if (shape is null)
            return;
        other.Owner.GetComponent<AIInput>()?.UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
        Transform.LocalScale = Vector3.Zero;
    }
}
