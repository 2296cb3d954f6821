namespace OxBasic.Wire.Races;

/// <summary>
/// One race as its input: which level under which rules, the screen it was played on, the clocks when the
/// level was shown, each frame's length, every input change by frame, and the result the game saw. Replaying
/// the frames through the same input path gives the same race.
/// </summary>
public sealed record RaceTape
{
    /// <summary>The level number (1-based) the race was played on.</summary>
    public required int Level { get; init; }

    /// <summary>Hash of the level's template as the recording build had it.</summary>
    public required ulong LevelHash { get; init; }

    /// <summary>Hash of the simulation's rules version and tuning as the recording build had them.</summary>
    public required ulong RulesHash { get; init; }

    public required TapeScreen Screen { get; init; }

    public required TapeClock StartClock { get; init; }

    /// <summary>Each frame's length in ticks of <see cref="RaceTapeFormat.TickRate"/> a second, from the level being shown.</summary>
    public required IReadOnlyList<ushort> FrameTicks { get; init; }

    /// <summary>Input changes in frame order.</summary>
    public required IReadOnlyList<TapeEvent> Events { get; init; }

    public required TapeResult Result { get; init; }

    /// <summary>Game seconds the tape's frames cover.</summary>
    public double Seconds
    {
        get
        {
            long ticks = 0;
            foreach (var t in FrameTicks)
                ticks += t;
            return ticks / (double)RaceTapeFormat.TickRate;
        }
    }
}
