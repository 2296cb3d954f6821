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

    private SpringShapeData? _shape;
    private TextAsset? _readFrom;
    private bool _read;

    // The shape is read before the race, so that the bump in the middle of it parses nothing; a text asset
    // set later is read at the bump.
    protected override void OnFirstFrame() => Read();

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherTransform;
        if (!other.Owner.CompareTag("AI"))
            return;
        Read();
        if (_shape is not { } shape)
            return;
        other.Owner.GetComponent<AIInput>()?.UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
        Transform.LocalScale = Vector3.Zero;
    }

    private void Read()
    {
        if (_read && ReferenceEquals(_readFrom, textAsset))
            return;
        _read = true;
        _readFrom = textAsset;
        _shape = SpringShapeData.FromJson(textAsset?.Text, textAsset?.AssetPath ?? $"{Name}: SpringTrigger.textAsset");
    }
}
