namespace OxBasic.FSM;

/// <summary>Condition of a transition: true when the transition is to be taken.</summary>
public delegate bool StateTransitionConditionEventHandle();
