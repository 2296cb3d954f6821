namespace Engine.Coroutines;

/// <summary>Something a coroutine can yield to pause until it is ready.</summary>
public abstract class Wait
{
    /// <summary>Called once when the coroutine yields this wait.</summary>
    internal virtual void Begin(EngineClock clock)
    {
    }

    /// <summary>True when the coroutine may go on.</summary>
    internal abstract bool IsReady(EngineClock clock);
}
