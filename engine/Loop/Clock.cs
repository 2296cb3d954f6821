/*
 * Forwards to the running host's clock, looked up on each access, so everything except the
 * constant FixedDeltaTime throws InvalidOperationException when no host runs.
 */
namespace Engine;

/// <summary>The running engine's clocks; see <see cref="EngineClock"/>.</summary>
public static class Clock
{
    private static EngineClock C => EngineHost.Current.Clock;

    public static float Time => C.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float UnscaledTime => C.UnscaledTime;
    public static float FixedDeltaTime => EngineClock.FixedStep;
    public static float RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        // Negative or NaN values throw ArgumentOutOfRangeException; 0 is accepted.
        set => C.TimeScale = value;
    }
}
