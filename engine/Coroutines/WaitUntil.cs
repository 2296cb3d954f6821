namespace Engine.Coroutines;

/// <summary>Waits, checking once a frame, until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool IsReady(EngineClock clock) => condition();
}
