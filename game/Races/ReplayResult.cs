using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// What re-running a tape gave: the refusal when it could not be run, else the result this build saw, the race
/// time the race watcher took (first stroke to arrival, in frame time) and the loop's frame count at the end.
/// </summary>
public sealed record ReplayResult(TapeError? Refused, TapeResult Seen, float? WatchedRaceSeconds, int FrameCount)
{
    /// <summary>True when the run took place and saw exactly what the tape claims.</summary>
    public bool Matches(RaceTape tape) => Refused is null && Seen == tape.Result;

    /// <summary>Where the re-run differs from the tape's claim, for people and logs; null when it matches.</summary>
    public string? Difference(RaceTape tape)
    {
        if (Refused is not null)
            return Refused.Message;
        var claim = tape.Result;
        var parts = new List<string>();
        if (Seen.Outcome != claim.Outcome)
            parts.Add($"outcome {claim.Outcome} claimed, {Seen.Outcome} seen");
        if (Seen.Gold != claim.Gold)
            parts.Add($"gold {claim.Gold} claimed, {Seen.Gold} seen");
        if (BitConverter.SingleToUInt32Bits(Seen.RaceSeconds) != BitConverter.SingleToUInt32Bits(claim.RaceSeconds))
            parts.Add(FormattableString.Invariant($"race time {claim.RaceSeconds:R} s claimed, {Seen.RaceSeconds:R} s seen"));
        if (Seen.Frames != claim.Frames)
            parts.Add($"{claim.Frames} frames claimed, the result showed after {Seen.Frames}");
        if (Seen.StateHash != claim.StateHash)
            parts.Add($"final state {claim.StateHash:x16} claimed, {Seen.StateHash:x16} seen");
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }
}
