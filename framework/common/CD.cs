using Engine;

namespace OxBasic.Common;

/// <summary>One cool-down on real time: its length, when it was (re)started and whether it has run out and said so.</summary>
public class CD
{
    /// <summary>Invoked once when the cool-down runs out.</summary>
    public Action? OnCDOver;

    private float time;
    private float startTime;
    private bool isOver;

    /// <summary>Seconds left; negative once run out.</summary>
    public float LeftTime => time - (Clock.RealTimeSinceStartup - startTime);

    /// <summary>Fraction left, from 1 down to 0 (below 0 once run out); 0 for a cool-down of length 0.</summary>
    public float Percent => time == 0f ? 0f : LeftTime / time;

    /// <summary>Restarts the cool-down now with the length <paramref name="time"/>; <paramref name="cur"/> has no effect.</summary>
    public void SetDate(float time, float cur)
    {
        this.time = time;
        startTime = Clock.RealTimeSinceStartup;
        isOver = false;
    }

    /// <summary>Marks the cool-down over and invokes <see cref="OnCDOver"/> once its time has passed.</summary>
    public void Update()
    {
        if (isOver || time > Clock.RealTimeSinceStartup - startTime)
            return;
        isOver = true;
        OnCDOver?.Invoke();
    }
}
