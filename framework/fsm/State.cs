namespace OxBasic.FSM;

/// <summary>A named state with enter, exit and update handlers and its outgoing transitions in order of addition.</summary>
public class State : IState
{
    private readonly string stateName;
    private IStateMachine? parent;
    private StateBaseEventHandle? onStateEnter;
    private StateBaseEventHandle? onStateExit;
    private StateEmptyEventHandle? onStateUpdate;
    private readonly List<ITransition> transitions = new();

    public State(string name) => stateName = name;

    public string StateName => stateName;

    public StateBaseEventHandle? OnStateEnter
    {
        get => onStateEnter;
        set => onStateEnter = value;
    }

    public StateBaseEventHandle? OnStateExit
    {
        get => onStateExit;
        set => onStateExit = value;
    }

    public StateEmptyEventHandle? OnStateUpdate
    {
        get => onStateUpdate;
        set => onStateUpdate = value;
    }

    public IStateMachine? Parent
    {
        get => parent;
        set => parent = value;
    }

    public IReadOnlyList<ITransition> StateTransitions => transitions;

    /// <summary>Appends <paramref name="t"/> unless it is null or already there.</summary>
    public void AddTransition(ITransition t)
    {
        if (t != null && !transitions.Contains(t))
            transitions.Add(t);
    }

    /// <summary>Removes <paramref name="t"/> if it is there.</summary>
    public void RemoveTransition(ITransition t) => transitions.Remove(t);

    public override string ToString() => stateName;
}
