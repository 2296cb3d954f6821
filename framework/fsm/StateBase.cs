namespace OxBasic.Common;

/// <summary>A state of a <see cref="StateMachine{T}"/>, keyed by an id of type <typeparamref name="T"/>.</summary>
public class StateBase<T> where T : notnull
{
    /// <summary>The machine the state was added to; set by <see cref="StateMachine{T}.AddState"/>.</summary>
    public StateMachine<T>? Machine;

    /// <summary>The state's id, given at construction.</summary>
    public readonly T Id;

    public StateBase(T id) => Id = id;

    /// <summary>Called when the state becomes current.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Called by the machine's update while the state is current.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Called when the machine switches from this state to another.</summary>
    public virtual void OnEnd()
    {
    }
}
