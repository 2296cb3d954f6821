using System.Diagnostics;

namespace Engine;

/// <summary>Real time from the high-resolution system timer.</summary>
public sealed class StopwatchClock : IRealClock
{
    public double Seconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
