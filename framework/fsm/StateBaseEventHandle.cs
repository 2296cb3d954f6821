namespace OxBasic.FSM;

/// <summary>Enter handler (argument: the state left, or null at start) or exit handler (argument: the state entered).</summary>
public delegate void StateBaseEventHandle(IState? state);
