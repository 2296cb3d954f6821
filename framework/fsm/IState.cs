namespace OxBasic.FSM;

/// <summary>A state: enter, exit and update handlers, the machine it belongs to and its outgoing transitions.</summary>
public interface IState
{
    /// <summary>The name given at construction.</summary>
    string StateName { get; }

    /// <summary>Called on entry with the state left (null when the machine starts).</summary>
    StateBaseEventHandle? OnStateEnter { get; set; }

    /// <summary>Called on leaving with the state entered.</summary>
    StateBaseEventHandle? OnStateExit { get; set; }

    /// <summary>Hooked into the tick event while the state is current.</summary>
    StateEmptyEventHandle? OnStateUpdate { get; set; }

    /// <summary>The machine the state was added to, or null.</summary>
    IStateMachine? Parent { get; set; }

    /// <summary>Outgoing transitions in order of addition.</summary>
    IReadOnlyList<ITransition> StateTransitions { get; }

    /// <summary>Appends <paramref name="t"/> unless it is null or already there.</summary>
    void AddTransition(ITransition t);

    /// <summary>Removes <paramref name="t"/> if it is there.</summary>
    void RemoveTransition(ITransition t);
}
