using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Game.Springs;

namespace Game.Runners;

/// <summary>
/// A solid course object that gives the AI runner a new stored shape when it bumps into it, then leaves the
/// course (scale zero). It is keyed to the AI, never a wall for the player: a player's runner that reaches it
/// (knocked into the AI's lane) opens it, so that it holds nobody; open, it lets every body through and still
/// hands the AI its shape as the AI passes. Other bodies simply collide with it.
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

    /// <summary>True once a player's runner has opened the gate.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherTransform.Owner;
        if (other.CompareTag("AI"))
            GiveShape(other);
        else if (other.CompareTag("Player"))
            Open();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOpen && other.Owner.CompareTag("AI"))
            GiveShape(other.Owner);
    }

    private void GiveShape(SceneObject ai)
    {
        Read();
        if (_shape is not { } shape)
            return;
        ai.GetComponent<AIInput>()?.UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
        Transform.LocalScale = Vector3.Zero;
    }

    private void Open()
    {
        if (IsOpen || GetComponent<Collider>() is not { } collider)
            return;
        IsOpen = true;
        collider.IsTrigger = true;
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
