namespace Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null, so
/// <c>obj != null</c> asks "is it still alive".
/// </summary>
public abstract class EngineObject
{
    /// <summary>Unique number of this object in its host, counted from 1 as the host makes objects.</summary>
    public int InstanceId { get; } = EngineState.Of.NextObjectId();

    /// <summary>True once the object has been destroyed.</summary>
    public abstract bool IsDestroyed { get; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aGone = a is null || a.IsDestroyed;
        var bGone = b is null || b.IsDestroyed;
        if (aGone || bGone)
            return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;
}
