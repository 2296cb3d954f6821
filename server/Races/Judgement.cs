using OxBasic.Wire.Races;

namespace Server.Races;

/// <summary>What became of a submitted tape: 200 with the verdict, or the status and reason it was refused with.</summary>
public sealed record Judgement(int Status, string? Reason, RaceVerdict? Verdict);
