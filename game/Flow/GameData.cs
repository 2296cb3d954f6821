using Engine.Assets;
using Engine.Templates;

namespace Game.Flow;

/// <summary>Tuning of the runners' bounce forces and of the drawn line's sampling ("Data/GameData").</summary>
public sealed class GameData : DataAsset
{
    /// <summary>Largest force a tuning file may give, far above any playable bounce.</summary>
    public const float MaxForce = 1e6f;

    /// <summary>Up force for an up coefficient of 1, and the upper clamp of the up force.</summary>
    [Limit(0, MaxForce)]
    public float upMaxForce;

    /// <summary>Forward force for a forward coefficient of 1, and the upper clamp of the forward force.</summary>
    [Limit(0, MaxForce)]
    public float forwardMaxForce;

    /// <summary>Lower clamp of the up force.</summary>
    [Limit(0, MaxForce)]
    public float upMinForce;

    /// <summary>Lower clamp of the forward force.</summary>
    [Limit(0, MaxForce)]
    public float forwardMinForce;

    /// <summary>Every springSpace-th vertex of the drawn line becomes a spring point; at least 1.</summary>
    [Limit(1, int.MaxValue)]
    public int springSpace = 1;
}
