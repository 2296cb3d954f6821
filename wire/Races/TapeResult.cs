namespace OxBasic.Wire.Races;

/// <summary>
/// What the game saw at the end of the tape: the outcome, the gold picked up, the race time in game seconds,
/// the tape's frames, and a hash of the race's final state.
/// </summary>
public readonly record struct TapeResult(TapeOutcome Outcome, int Gold, float RaceSeconds, int Frames, ulong StateHash);
