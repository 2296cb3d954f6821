namespace Engine;

/// <summary>Real time that only moves when told to; for tests.</summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go back.");
        Seconds += seconds;
    }
}
