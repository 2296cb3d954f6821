namespace Engine;

/// <summary>
/// The loop's clocks between two frames: game, fixed-step and unscaled time, the game time not yet taken by a
/// physics step, and the frame count. A re-run of recorded input starts from the same values so that its sums
/// round as the recorded run's did.
/// </summary>
public readonly record struct LoopClocks(float Time, float FixedTime, float UnscaledTime, float StepRemainder, int FrameCount);
