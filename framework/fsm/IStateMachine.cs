namespace OxBasic.FSM;

/// <summary>A machine of states, ticked by <see cref="StateUpdate"/> once started.</summary>
public interface IStateMachine
{
    /// <summary>The current state, or null.</summary>
    IState? Current { get; set; }

    /// <summary>The state entered at start when none is current; the first state added unless set.</summary>
    IState? Default { get; set; }

    /// <summary>The machine's states in order of addition.</summary>
    IReadOnlyList<IState> AllStates { get; }

    /// <summary>Adds a state and makes this machine its parent.</summary>
    void AddState(IState s);

    /// <summary>Removes a state other than the current one.</summary>
    void RemoveState(IState s);

    /// <summary>The first state of that name, or null.</summary>
    IState? FindStateWithName(string name);

    /// <summary>Enters the machine and its current or default state and starts ticking.</summary>
    void MachineStart();

    /// <summary>Takes the first transition of the current state whose condition holds.</summary>
    void CheckCurrentTransition();

    /// <summary>Takes the first any-state transition whose condition holds.</summary>
    void CheckAnyStateTransition();

    /// <summary>Transitions tested from any state, in order of addition.</summary>
    IReadOnlyList<ITransition> AnyStateTransitions { get; }

    /// <summary>Appends an any-state transition unless it is null or already there.</summary>
    void AddAnyStateTransition(ITransition t);

    /// <summary>Removes an any-state transition if it is there.</summary>
    void RemoveAnyStateTransition(ITransition t);

    /// <summary>Leaves the transition's source and enters its target.</summary>
    void SwitchState(ITransition s);
}
