namespace Engine.Coroutines;

/// <summary>Waits until the end of the current frame, after all frame and late work.</summary>
public sealed class WaitEndOfFrame : Wait
{
    /// <summary>A shared instance; it holds no state.</summary>
    public static readonly WaitEndOfFrame Instance = new();

    internal override bool IsReady(EngineClock clock) => true;
}
