namespace Engine.Coroutines;

/// <summary>Waits for a number of frames; 1 resumes in the next frame.</summary>
public sealed class WaitFrames(int frames) : Wait
{
    private int _until;

    public int Frames { get; } = frames;

    internal override void Begin(EngineClock clock) => _until = clock.FrameCount + Math.Max(1, Frames);

    internal override bool IsReady(EngineClock clock) => clock.FrameCount >= _until;
}
