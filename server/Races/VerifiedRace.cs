namespace Server.Races;

/// <summary>A race whose tape re-ran to exactly what it claims: who sent it, the level, the result and the tape's game seconds.</summary>
public sealed record VerifiedRace(string TapeHash, string Device, int Level, bool Won, int Gold, float RaceSeconds, double GameSeconds, long ReceivedAt);
