namespace Engine;

/// <summary>Source of real (wall-clock) seconds; tests substitute one they move by hand.</summary>
public interface IRealClock
{
    /// <summary>Seconds since an arbitrary fixed origin.</summary>
    double Seconds { get; }
}
