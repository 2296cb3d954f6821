namespace OxBasic.Wire.Races;

/// <summary>
/// The loop's clocks when the level was shown: game time, fixed-step time, unscaled time, the game time not
/// yet taken by a physics step, and the frame count. A re-run starts its race from the same values, so its
/// sums round the same way as the race it checks, however long the game had been running.
/// </summary>
public readonly record struct TapeClock(float Time, float FixedTime, float UnscaledTime, float StepRemainder, int FrameCount);
