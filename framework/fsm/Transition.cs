/*
 * Holds one edge of a state machine as plain mutable data, which StateMachine reads afresh at each
 * test, so changes made later still count.
 */
namespace OxBasic.FSM;

/// <summary>A transition with its source, target and condition.</summary>
public class Transition : ITransition
{
    private IState? _from;
    private IState? _to;
    private StateTransitionConditionEventHandle? condition;

    /// <summary>
    /// Nulls are stored unchecked; StateMachine skips a transition without a condition and refuses
    /// to switch when either end is null.
    /// </summary>
    public Transition(IState? from, IState? to, StateTransitionConditionEventHandle? condition)
    {
        _from = from;
        _to = to;
        this.condition = condition;
    }

    public IState? From
    {
        get => _from;
        set => _from = value;
    }

    public IState? To
    {
        get => _to;
        set => _to = value;
    }

    public StateTransitionConditionEventHandle? Condition
    {
        get => condition;
        set => condition = value;
    }
}
