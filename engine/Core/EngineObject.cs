namespace Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null, so
/// <c>obj != null</c> asks "is it still alive".
/// </summary>
public abstract class EngineObject
{
    protected EngineObject()
    {
        HostState = EngineState.Of;
        InstanceId = HostState.NextObjectId();
    }

    /// <summary>Unique number of this object in its host, counted from 1 as the host makes objects.</summary>
    public int InstanceId { get; }

    /// <summary>The state of the host that made this object, kept so that its hot paths need not look the host up.</summary>
    internal EngineState HostState { get; }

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
