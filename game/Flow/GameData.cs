using Engine.Assets;

namespace Game.Flow;

/// <summary>Tuning of the runners' bounce forces and of the drawn line's sampling ("Data/GameData").</summary>
public sealed class GameData : DataAsset
{
    /// <summary>Up force for an up coefficient of 1, and the upper clamp of the up force.</summary>
    public float upMaxForce;

    /// <summary>Forward force for a forward coefficient of 1, and the upper clamp of the forward force.</summary>
    public float forwardMaxForce;

    /// <summary>Lower clamp of the up force.</summary>
    public float upMinForce;

    /// <summary>Lower clamp of the forward force.</summary>
    public float forwardMinForce;

    /// <summary>Every springSpace-th vertex of the drawn line becomes a spring point; at least 1.</summary>
    public int springSpace = 1;
}
