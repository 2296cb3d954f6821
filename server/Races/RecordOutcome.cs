namespace Server.Races;

/// <summary>What storing a verified race did: nothing new when the same tape was counted before; else whether its gold counted (the real-time rule) and whether it is a new best time.</summary>
public sealed record RecordOutcome(bool Duplicate, bool GoldCounted, bool NewBest);
