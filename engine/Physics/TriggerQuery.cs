namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,

    /// <summary>Never report triggers.</summary>
    Ignore,

    /// <summary>Always report triggers.</summary>
    Collide,
}
