using Engine.Logging;

namespace OxBasic.FSM;

/// <summary>
/// A machine of states driven by transition conditions. Once started it is ticked by <see cref="StateUpdate"/>:
/// each tick runs its own update handlers, tests the current state's transitions, then the any-state transitions,
/// and the current state's update handlers run. A machine is a state too, so machines nest.
/// </summary>
public class StateMachine : State, IStateMachine
{
    private IState? _current;
    private IState? _default;
    private readonly List<IState> allStates = new();
    private readonly List<ITransition> anyStateTransitions = new();

    // Transitions already reported for having no condition, so that a broken one is named once, not every tick.
    private readonly HashSet<ITransition> reportedWithoutCondition = new();

    public StateMachine(string name) : base(name)
    {
    }

    public IState? Current
    {
        get => _current;
        set => _current = value;
    }

    public IState? Default
    {
        get => _default;
        set => _default = value;
    }

    public IReadOnlyList<IState> AllStates => allStates;

    public IReadOnlyList<ITransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Adds <paramref name="s"/> (null and states already added are ignored); the first state added becomes the default.</summary>
    public void AddState(IState s)
    {
        if (s == null || allStates.Contains(s))
            return;
        if (allStates.Count == 0)
            _default = s;
        s.Parent = this;
        allStates.Add(s);
    }

    /// <summary>Removes <paramref name="s"/>; null, the current state and states of other machines are ignored.</summary>
    public void RemoveState(IState s)
    {
        if (s == null || ReferenceEquals(s, _current) || !allStates.Contains(s))
            return;
        s.Parent = null;
        allStates.Remove(s);
    }

    /// <summary>The first state named <paramref name="name"/>, or null with a warning.</summary>
    public IState? FindStateWithName(string name)
    {
        foreach (var s in allStates)
            if (s.StateName == name)
                return s;
        EngineLog.Warning(string.Format("未找到{0}名称的状态", name));
        return null;
    }

    public void AddAnyStateTransition(ITransition t)
    {
        if (t != null && !anyStateTransitions.Contains(t))
            anyStateTransitions.Add(t);
    }

    public void RemoveAnyStateTransition(ITransition t) => anyStateTransitions.Remove(t);

    /// <summary>
    /// Enters the machine and its current (else default) state and hooks the machine's update handlers, its two
    /// transition tests and the current state's update handlers into the tick event. Needs a <see cref="StateUpdate"/>.
    /// </summary>
    public void MachineStart()
    {
        var ticker = StateUpdate.Instance;
        if (ticker == null)
        {
            EngineLog.Error($"StateMachine \"{StateName}\": MachineStart needs a StateUpdate in the scene; the machine was not started.");
            return;
        }
        OnStateEnter?.Invoke(null);
        _current ??= _default;
        OnStateUpdate += CheckCurrentTransition;
        OnStateUpdate += CheckAnyStateTransition;
        ticker.updateEvent += OnStateUpdate;
        if (_current == null)
            return;
        _current.OnStateEnter?.Invoke(null);
        Hook(_current.OnStateUpdate);
    }

    /// <summary>Takes the first transition of the current state whose condition holds; nothing without a current state.</summary>
    public void CheckCurrentTransition()
    {
        if (_current != null)
            TakeFirstTrue(_current.StateTransitions);
    }

    /// <summary>Takes the first any-state transition whose condition holds, even when its target is already current.</summary>
    public void CheckAnyStateTransition() => TakeFirstTrue(anyStateTransitions);

    /// <summary>Leaves <c>s.From</c> (update handlers unhooked, exit handlers) and enters <c>s.To</c> (enter handlers, update handlers hooked).</summary>
    public void SwitchState(ITransition s)
    {
        if (s?.From == null || s.To == null)
        {
            EngineLog.Error($"StateMachine \"{StateName}\": a transition without source or target cannot be taken; ignored.");
            return;
        }
        var from = s.From;
        var to = s.To;
        Unhook(from.OnStateUpdate);
        from.OnStateExit?.Invoke(to);
        _current = to;
        to.OnStateEnter?.Invoke(from);
        Hook(to.OnStateUpdate);
    }

    private void TakeFirstTrue(IReadOnlyList<ITransition> list)
    {
        // By index: a condition may add or remove transitions while the list is walked.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Condition == null)
            {
                if (reportedWithoutCondition.Add(t))
                    EngineLog.Error($"StateMachine \"{StateName}\": a transition from {t.From?.StateName ?? "any state"} to {t.To?.StateName} has no condition and is never taken.");
                continue;
            }
            if (t.Condition())
            {
                SwitchState(t);
                return;
            }
        }
    }

    private void Hook(StateEmptyEventHandle? handlers)
    {
        if (handlers == null)
            return;
        var ticker = StateUpdate.Instance;
        if (ticker == null)
        {
            EngineLog.Error($"StateMachine \"{StateName}\": no StateUpdate exists; the update handlers of the state entered are not ticked.");
            return;
        }
        ticker.updateEvent += handlers;
    }

    // Each handler leaves on its own, so that a state's handlers leave the tick event even when its list has
    // grown since it was hooked; each removal takes the latest occurrence, leaving earlier hooks (such as a
    // nested machine's own start) in place.
    private static void Unhook(StateEmptyEventHandle? handlers)
    {
        var ticker = StateUpdate.Instance;
        if (handlers == null || ticker == null)
            return;
        foreach (var h in handlers.GetInvocationList())
            ticker.updateEvent -= (StateEmptyEventHandle)h;
    }
}
