namespace Engine.Coroutines;

/// <summary>Waits for a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private float _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineClock clock) => _until = clock.Time + Seconds;

    internal override bool IsReady(EngineClock clock) => clock.Time >= _until;
}
