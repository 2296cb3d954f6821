namespace OxBasic.Common;

/// <summary>
/// A machine of states keyed by id, switched explicitly by <see cref="GoState"/> and updated once per frame by
/// its owner through <see cref="OnUpdate"/>. Main thread only.
/// </summary>
public class StateMachine<T> where T : notnull
{
    private readonly Dictionary<T, StateBase<T>> stateDic = new();
    private StateBase<T>? curState;

    /// <summary>The current state's id, or the default value of <typeparamref name="T"/> when there is none.</summary>
    public T? StateId => curState is null ? default : curState.Id;

    /// <summary>The current state, or null.</summary>
    public StateBase<T>? CurState => curState;

    /// <summary>Registers <paramref name="state"/> under its id; a second state with a registered id is refused and logged.</summary>
    public void AddState(StateBase<T>? state)
    {
        if (state is null)
            return;
        if (stateDic.ContainsKey(state.Id))
        {
            XDebug.LogError("StateMachine Contains State:" + state.Id, LogHelper.SYS);
            return;
        }
        state.Machine = this;
        stateDic.Add(state.Id, state);
    }

    /// <summary>Unregisters the id of <paramref name="state"/>.</summary>
    public void RemoveState(StateBase<T>? state)
    {
        if (state is not null)
            RemoveState(state.Id);
    }

    /// <summary>Unregisters <paramref name="id"/>; removing the current state leaves none current without calling its <see cref="StateBase{T}.OnEnd"/>.</summary>
    public void RemoveState(T id)
    {
        if (!stateDic.Remove(id))
            return;
        if (curState is not null && EqualityComparer<T>.Default.Equals(curState.Id, id))
            curState = null;
    }

    /// <summary>Unregisters every state and leaves none current; no <see cref="StateBase{T}.OnEnd"/> is called.</summary>
    public void Clear()
    {
        stateDic.Clear();
        curState = null;
    }

    /// <summary>Updates the current state, if there is one.</summary>
    public void OnUpdate() => curState?.OnUpdate();

    /// <summary>
    /// Switches to the state with <paramref name="id"/>: the current state's <see cref="StateBase{T}.OnEnd"/>, then the
    /// new one's <see cref="StateBase{T}.OnEnter"/>. Nothing happens for the current id; an unknown id is logged.
    /// </summary>
    public void GoState(T id)
    {
        if (!stateDic.TryGetValue(id, out var next))
        {
            XDebug.LogError("StateMachine no state:" + id, LogHelper.ARA);
            return;
        }
        if (curState is not null)
        {
            if (EqualityComparer<T>.Default.Equals(curState.Id, id))
                return;
            curState.OnEnd();
        }
        curState = next;
        curState.OnEnter();
    }

    /// <summary>Leaves no state current, without calling <see cref="StateBase{T}.OnEnd"/>.</summary>
    public void ResetState() => curState = null;
}
