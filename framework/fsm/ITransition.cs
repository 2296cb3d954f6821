namespace OxBasic.FSM;

/// <summary>A transition from one state to another, taken when its condition answers true.</summary>
public interface ITransition
{
    /// <summary>The state left when the transition is taken.</summary>
    IState? From { get; set; }

    /// <summary>The state entered when the transition is taken.</summary>
    IState? To { get; set; }

    /// <summary>Answers true when the transition is to be taken.</summary>
    StateTransitionConditionEventHandle? Condition { get; set; }
}
