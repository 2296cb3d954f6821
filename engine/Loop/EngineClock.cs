namespace Engine;

/// <summary>
/// The loop's clocks: scaled game time, unscaled frame time, real time since start-up and the frame count.
/// During physics steps <see cref="Time"/> and <see cref="DeltaTime"/> give the step's time and length.
/// </summary>
public sealed class EngineClock
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the loop accepts; longer frames are shortened so a stall cannot snowball.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private readonly IRealClock _real;
    private readonly double _realStart;
    private float _timeScale = 1f;

    internal EngineClock(IRealClock real)
    {
        _real = real;
        _realStart = real.Seconds;
    }

    /// <summary>Scaled game seconds since start-up (the physics step's time during a step).</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled seconds of this frame (of the step during a physics step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since start-up, summed frame by frame.</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Game time at the last completed physics step.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Real seconds since start-up, from the real clock.</summary>
    public float RealTimeSinceStartup => (float)(_real.Seconds - _realStart);

    /// <summary>Number of frames begun so far.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while physics steps run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Speed of game time; 0 freezes it, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.")
            : value;
    }
}
