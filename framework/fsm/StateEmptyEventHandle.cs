namespace OxBasic.FSM;

/// <summary>Update handler of a state, and the tick event of <see cref="StateUpdate"/>.</summary>
public delegate void StateEmptyEventHandle();
