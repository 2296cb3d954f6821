namespace Engine.Coroutines;

/// <summary>Waits for a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private float _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineClock clock) => _until = clock.RealTimeSinceStartup + Seconds;

    internal override bool IsReady(EngineClock clock) => clock.RealTimeSinceStartup >= _until;
}
